using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Combat;

/// <summary>The scene's one spawner of named particle effects; an effect is known by its template's name.</summary>
public sealed class VFXManager : Component
{
    public List<SceneObject> _VFXPrefabs = new();

    /// <summary>
    /// A copy of the first template named <paramref name="vfxName"/> at <paramref name="pos"/>, at the top of
    /// the hierarchy; destroyed after <paramref name="lifeTime"/> seconds when that is above 0. Null when no
    /// template has the name.
    /// </summary>
    public SceneObject? MakeVfx(string vfxName, Vector3 pos, float lifeTime)
    {
        SceneObject? template = null;
        foreach (var t in _VFXPrefabs)
            if (string.Equals(t.Name, vfxName, StringComparison.Ordinal)) { template = t; break; }
        if (template is null) return null;
        var effect = World.Instantiate(template, pos, Quaternion.Identity);
        if (lifeTime > 0f) World.Destroy(effect, lifeTime);
        return effect;
    }
}
