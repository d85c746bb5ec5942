using System.Diagnostics.CodeAnalysis;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// Keeps a flag's cloth alive across being hidden and shown: on show it switches the cloth off and on, so the flag
/// starts waving afresh instead of resuming a frozen shape, and removes any mesh collider on the flag (the cloth is
/// not a solid); on hide it switches the cloth off.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class enablecloth : Behaviour
{
    Cloth? cloth;

    public Cloth? Cloth => cloth;

    protected override void OnCreate() => cloth = GetComponent<Cloth>();

    protected override void OnEnabled()
    {
        if (cloth != null)
        {
            cloth.Enabled = false;
            cloth.Enabled = true;
        }
        foreach (var c in Owner.GetComponents<MeshCollider>().ToList())
            SceneObject.Destroy(c);
    }

    protected override void OnDisabled()
    {
        if (cloth != null) cloth.Enabled = false;
    }
}
