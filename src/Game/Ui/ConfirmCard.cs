using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Ui;

/// <summary>
/// A question over a dimmed screen, for a press that cannot be taken back (quitting the game, a purchase): the
/// card says what will happen, its confirm button says it in a word, and Cancel (or Esc) closes the card and
/// changes nothing.
/// </summary>
public static class ConfirmCard
{
    /// <summary>
    /// Shows the card as its own screen named <paramref name="name"/>, above the screen it was asked from; its
    /// buttons are "Confirm" and "Cancel". One card of a name at a time: asking again while it shows does nothing.
    /// </summary>
    public static SceneObject Show(string name, string title, string message, string confirm, UiIcon icon, UiColor confirmColor, Action onConfirm)
    {
        if (SceneObject.Find(name) is { } shown) return shown;
        var root = Canvas(name, PopupOrder + 5);
        Dim(Fill(root, "Shade"));
        var card = Card(root, "Card", new Vector2(600, 330), title, icon);
        card.GetComponent<Image>()!.Color = UiStyle.PromptCard;
        Label(card, "Message", message, Top, new Vector2(0, 96), new Vector2(530, 120), UiStyle.LabelSize - 4, false, TextAlign.Center, UiStyle.TextLight);
        void Close() => SceneObject.Destroy(root);
        Button(card, "Cancel", "Cancel", UiIcon.Close, BottomLeft, new Vector2(36, -30), new Vector2(240, 66), UiStyle.Mud, Close);
        Button(card, "Confirm", confirm, icon, BottomRight, new Vector2(-36, -30), new Vector2(240, 66), confirmColor, () =>
        {
            Close();
            onConfirm();
        });
        root.AddComponent<BackKey>(k => k.back = Close);
        return root;
    }
}
