/*
 * Gives UI tests a clean engine and short ways to build canvases, panels and buttons and to run
 * frames. The test framework creates a new instance for each test, so the constructor and Dispose
 * bracket every one. Both reset the session, because its state is static and would otherwise leak
 * between tests.
 */
using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

/// <summary>A fresh engine and UI, and small builders for test screens.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture()
    {
        GameSession.Reset();
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        GameSession.Reset();
        GC.SuppressFinalize(this);
    }

    protected static SceneObject NewCanvas(string name = "Screen", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        RectLayout.Of(o);
        return o;
    }

    protected static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, bool image = true)
    {
        var o = new SceneObject(name, parent);
        RectLayout.Of(o).Place(anchor, pos, size);
        if (image) o.AddComponent<Image>();
        return o;
    }

    protected static (SceneObject Obj, Button Button) NewButton(SceneObject parent, string name, Vector2 pos, Vector2? size = null, Vector2? anchor = null)
    {
        var o = Panel(parent, name, anchor ?? new Vector2(0.5f, 0.5f), pos, size ?? new Vector2(200, 60));
        var b = o.AddComponent<Button>();
        var label = new SceneObject("Label", o);
        // The label fills the button, so the caption follows any size given.
        RectLayout.Of(label).Stretch();
        label.AddComponent<Text>().Value = name;
        return (o, b);
    }

    /// <summary>One engine frame with the mouse at a point (pixels), its button as given.</summary>
    protected static void Frame(Vector2 mouse, bool down)
    {
        // The order matters: open the input frame, set the pointer, then let the engine react to
        // the change.
        InputState.BeginFrame();
        InputState.SetPointerPosition(mouse);
        InputState.SetPointerButton(down);
        Engine.Frame(1f / 60);
    }
}
