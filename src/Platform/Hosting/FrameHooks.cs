using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// The platform's frame hooks, registered here and nowhere else, in the order they run. The engine runs the
/// input hooks first thing in a frame, after the host has read its input (the window's devices, or a script's
/// actions), and the end-of-frame hooks last, after the scene switch.
/// </summary>
public static class FrameHooks
{
    public static void Install()
    {
        // Input phase. The pointer and the keys go to the controls first, then the ad network delivers its due
        // events: a click and an advert closing in the same frame arrive in that order, whoever asked first.
        Engine.AddInputHook("ui", EventSystem.Update);
        Engine.AddInputHook("ads", AdNetwork.Tick);

        // End of frame: what the frame wrote is committed in one transaction, once objects were destroyed and a
        // finished load switched in (their destruction handlers may still write).
        Engine.AddEndOfFrameHook("store", Store.Flush);
    }
}
