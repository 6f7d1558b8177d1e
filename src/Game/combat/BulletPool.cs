using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Bullets that have ended, kept put away for the next shot of the same template. A battle fires
/// thousands of bullets a second; making each one anew would allocate in every frame. A scene
/// load destroys its bullets, so the pool forgets them then.
/// </summary>
public sealed class BulletPool : ISceneScoped
{
    private readonly Dictionary<SceneObject, Stack<Bullet>> _parked = new(ReferenceEqualityComparer.Instance);

    public static BulletPool Of(Engine.Core.World world) => world.Attached(static _ => new BulletPool());

    /// <summary>A bullet of <paramref name="template"/> at <paramref name="position"/>: a put-away one, or a new one made through the container.</summary>
    public Bullet Take(Bullet template, Container container, Vector3 position)
    {
        if (_parked.TryGetValue(template.SceneObject, out var stack))
            while (stack.Count > 0)
            {
                var bullet = stack.Pop();
                if (!bullet.Exists()) continue;
                var t = bullet.Transform;
                t.Position = position;
                // PERF: a put-away bullet is mostly unturned already; writing it again would mark its pose once more.
                if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
                bullet.SceneObject.SetActive(true);
                return bullet;
            }
        var made = container.InstantiatePrefabForComponent<Bullet>(template.SceneObject, position, Quaternion.Identity);
        made.PooledAs(this, template.SceneObject);
        return made;
    }

    /// <summary>
    /// Makes <paramref name="count"/> bullets of <paramref name="template"/> now and puts them away, so the
    /// shots they are kept for do not make them. An army opening fire together would otherwise make
    /// thousands in its first frame.
    /// </summary>
    public void Reserve(Bullet template, Container container, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var made = container.InstantiatePrefabForComponent<Bullet>(template.SceneObject, Vector3.Zero, Quaternion.Identity);
            made.PooledAs(this, template.SceneObject);
            Park(made, template.SceneObject);
        }
    }

    /// <summary>How many bullets are put away, of every template.</summary>
    public int ParkedCount => _parked.Values.Sum(s => s.Count);

    public void OnSceneUnloaded() => _parked.Clear();

    internal void Park(Bullet bullet, SceneObject template)
    {
        bullet.SceneObject.SetActive(false);
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<Bullet>();
        stack.Push(bullet);
    }
}
