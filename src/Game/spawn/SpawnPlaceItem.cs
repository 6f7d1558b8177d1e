using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// A place on the ground that carries another entry, such as a gun lying there for a mob to pick
/// up; its icon is drawn in the world at one by one unit. Scenery without a carried entry (stones)
/// uses it too.
/// </summary>
public sealed class SpawnPlaceItem : SpawnItem
{
    [Authored] internal SpawnItemSO? _InstantiatedItemSO;
    [Authored] internal SpriteRenderer? _SpriteIcon;

    // The world size the place's icon is drawn at; not editable.
    private readonly Vector2 _targetSize = new(1f, 1f);

    private GunsOnGround? _gunsOnGround; // set while this place is counted as a gun on the ground

    public SpawnItemSO? ContainedItemSO => _InstantiatedItemSO;

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        if (_SpriteIcon is not null) _SpriteIcon.Sprite = spawnItemSO.ItemIcon?.Sprite;
        UpdateScale();
    }

    protected override void Awake()
    {
        base.Awake();
        if (_InstantiatedItemSO is not SpawnItemGunSO) return;
        _gunsOnGround = GunsOnGround.Of(World);
        _gunsOnGround.Add();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _gunsOnGround?.Remove();
        _gunsOnGround = null;
    }

    /// <summary>Scales the icon so it covers the target size, whatever the sprite's pixel size.</summary>
    public void UpdateScale()
    {
        if (_SpriteIcon?.Sprite is not { } sprite) return;
        var size = sprite.Bounds.Extents * 2f;
        if (size.X <= 0f || size.Y <= 0f) return;
        var t = _SpriteIcon.Transform;
        t.LocalScale = new Vector3(_targetSize.X / size.X, _targetSize.Y / size.Y, t.LocalScale.Z);
    }
}
