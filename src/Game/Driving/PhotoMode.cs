using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The pause screen's photo mode: the game stays frozen while a free camera flies round the scene (arrows or
/// WASD, Q and E down and up, Shift faster, drag to look), with the HUD and the pause screen out of the way; F12
/// saves the picture at the window's size, the scene drawn at full resolution; Esc goes back to the pause screen.
/// It runs on real time, since game time stands still. Lives, disabled, on the main camera.
/// </summary>
public class PhotoMode : Behaviour
{
    /// <summary>Flying speed in m/s (three times that with Shift), and degrees of turn per pixel dragged.</summary>
    public float Speed = 6f, Turn = 0.25f;

    /// <summary>How far from the vehicle the camera may fly (metres), so it cannot get lost.</summary>
    public float Reach = 60f;

    public static PhotoMode? Active { get; private set; }

    float yaw, pitch;
    Vector3 home;
    bool followWas, orbitWas;
    float fovWas;
    float scaleWas;
    SceneObject? hint;

    /// <summary>Opens photo mode on the main camera of the driving scene; false when there is none.</summary>
    public static bool Enter()
    {
        if (Camera.Main?.Owner.GetComponent<PhotoMode>() is not { } photo) return false;
        photo.Enabled = true;
        return true;
    }

    protected override void OnEnabled()
    {
        Active = this;
        var follow = GetComponent<FollowCamera>();
        var orbit = GetComponent<OrbitCam>();
        followWas = follow?.Enabled ?? false;
        orbitWas = orbit?.Enabled ?? false;
        if (follow != null) follow.Enabled = false;
        if (orbit != null) orbit.Enabled = false;
        var lens = GetComponent<Camera>();
        fovWas = lens?.FieldOfView ?? SpeedFov.Rest;
        if (lens != null) lens.FieldOfView = SpeedFov.Rest;
        // The game is frozen, so the frame rate no longer matters: the picture is drawn at the window's full size.
        scaleWas = RenderQuality.RenderScaleChoice;
        RenderQuality.RenderScaleChoice = 1f;
        var f = Transform.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        pitch = MathF.Asin(Math.Clamp(-f.Y, -1, 1)) * 180f / MathF.PI;
        home = GameManager.Instance?.CurrentCar?.Transform.Position ?? Transform.Position;
        hint = Canvas("PhotoMode", PopupOrder);
        var strip = Box(hint, "Strip", Bottom, new Vector2(0, -18), new Vector2(1180, 44), new UiColor(0, 0, 0, 130), 12);
        Label(strip, "Hint", "Photo mode  ·  arrows or WASD fly, Q / E down and up, Shift faster, drag to look  ·  F12 saves a picture  ·  Esc back",
            Centre, Vector2.Zero, new Vector2(1160, 32), UiStyle.SmallSize, color: UiStyle.TextLight.WithAlpha(0.9f));
    }

    protected override void OnDisabled()
    {
        if (Active == this) Active = null;
        if (hint is { IsDestroyed: false }) SceneObject.Destroy(hint);
        hint = null;
        RenderQuality.RenderScaleChoice = scaleWas;
        if (GetComponent<Camera>() is { } lens) lens.FieldOfView = fovWas;
        if (GetComponent<FollowCamera>() is { } follow) follow.Enabled = followWas;
        if (GetComponent<OrbitCam>() is { } orbit) orbit.Enabled = orbitWas;
    }

    protected override void OnFrame()
    {
        // The picture F12 saves at the end of this frame shows the scene alone.
        hint?.SetActive(!InputState.KeyPressed(Key.F12));
        if (InputState.KeyPressed(Key.Escape))
        {
            InputState.TakeKey(Key.Escape);
            Enabled = false;
            UIManager.CreateScreen("PauseMenu");
            return;
        }
        var dt = Math.Min(Clock.RealDelta, 0.1f);
        if (InputState.PointerHeld)
        {
            var d = InputState.PointerDelta;
            yaw += d.X * Turn;
            pitch = Math.Clamp(pitch + d.Y * Turn, -85, 85);
        }
        var rot = Transform.FromEuler(new Vector3(pitch, yaw, 0));
        var move = Vector3.Zero;
        if (Held(Key.W, Key.Up)) move += Vector3.UnitZ;
        if (Held(Key.S, Key.Down)) move -= Vector3.UnitZ;
        if (Held(Key.D, Key.Right)) move += Vector3.UnitX;
        if (Held(Key.A, Key.Left)) move -= Vector3.UnitX;
        var lift = (Held(Key.E, Key.PageUp) ? 1f : 0f) - (Held(Key.Q, Key.PageDown) ? 1f : 0f);
        var fast = InputState.KeyHeld(Key.LeftShift) || InputState.KeyHeld(Key.RightShift) ? 3f : 1f;
        var at = Transform.Position + (Vector3.Transform(move, rot) + Vector3.UnitY * lift) * Speed * fast * dt;
        // Kept within reach of the vehicle and above the ground under it.
        var off = at - home;
        if (off.Length() > Reach) at = home + Vector3.Normalize(off) * Reach;
        if (LevelInfo.Current?.Ground is { } ground)
            at.Y = MathF.Max(at.Y, ground.HeightAt(new Vector2(at.X, at.Z)) + 0.4f);
        Transform.Position = at;
        Transform.Rotation = rot;
    }

    static bool Held(Key a, Key b) => InputState.KeyHeld(a) || InputState.KeyHeld(b);
}
