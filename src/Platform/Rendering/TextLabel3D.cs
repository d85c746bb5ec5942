using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Text standing in the world (the level plate), in its object's xy plane facing +z and readable from the
/// front, centred on the object. Its colour comes from slot 0 of a renderer on the same object when there is
/// one (content colours the plate through its material), else from <see cref="Color"/>.
/// </summary>
public sealed class TextLabel3D : Component
{
    internal static readonly RenderRegistry<TextLabel3D> All = new();

    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.FromHex("#F4F1EA");

    /// <summary>Height of one line of text in metres.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>Turns to face the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>
    /// Whether a label can draw the character: its font is loaded with the printable ASCII set (space to '~'),
    /// and anything else would draw as a question mark or a blank.
    /// </summary>
    public static bool CanDraw(char c) => c is >= ' ' and <= '~';

    /// <summary>The colour the text is drawn in.</summary>
    public Rgba EffectiveColor =>
        Owner.GetComponent<MeshRenderer>() is { } r && r.Material is { } m ? m.MainColor : Color;

    protected internal override void OnEnabled() => All.Add(this);
    protected internal override void OnDisabled() => All.Remove(this);
    protected internal override void OnDestroyed() => All.Remove(this);
}
