/*
 * Checks when OnTriggerEnter is sent: once per contact, to both objects, and again only after the
 * contact was broken. Fixture builds a trigger sphere and a solid capsule outside it, each with an
 * EnterLog that writes down the name of whatever entered. The tests move, switch or destroy
 * colliders, step the scene so that contacts are worked out, and compare the logs. Contacts are
 * only looked for while stepping, so each change needs a step before its assertion.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Keeps one name per call and does not remove repeats, so a callback sent twice shows up as a
    /// second entry.
    /// </summary>
    private sealed class EnterLog : Component
    {
        public readonly List<string> Entered = new();

        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Name);
    }

    /// <summary>
    /// The fog reaches 2 units from the origin and the mob starts at x = 10, so no contact exists
    /// until a test makes one. The fog lies on the IgnoreRaycast layer, which must not keep it from
    /// sending enters.
    /// </summary>
    private static (PhysicsScene Scene, EnterLog Zone, EnterLog Walker) Fixture()
    {
        var scene = new PhysicsScene();
        var fog = scene.Sphere("fog", Vector3.Zero, 2f, Layers.IgnoreRaycast, trigger: true);
        var mob = scene.Capsule("mob", new Vector3(10f, 0f, 0f));
        return (scene, fog.SceneObject.AddComponent<EnterLog>(), mob.SceneObject.AddComponent<EnterLog>());
    }

    [Fact]
    public void Enter_fires_once_on_both_objects_while_the_collider_stays_inside()
    {
        var (scene, zone, walker) = Fixture();
        scene.Step(5);
        Assert.Empty(zone.Entered);

        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        scene.Step(30);
        // About 0.71 from the centre, well within the radius of 2, so this move must not count as
        // a new entry.
        walker.Transform.Position = new Vector3(0.5f, 0f, 0.5f); // still inside, moving
        scene.Step(30);

        Assert.Equal(["mob"], zone.Entered);
        Assert.Equal(["fog"], walker.Entered);
    }

    [Fact]
    public void Leaving_and_coming_back_is_a_second_entry()
    {
        var (scene, zone, walker) = Fixture();
        // In, out and in again. The steps at x = 10 end the first contact, which makes the return
        // a second one.
        foreach (var x in new[] { 1f, 10f, 1f })
        {
            walker.Transform.Position = new Vector3(x, 0f, 0f);
            scene.Step(3);
        }
        Assert.Equal(["mob", "mob"], zone.Entered);
    }

    [Fact]
    public void Collider_created_inside_a_trigger_enters_it()
    {
        var (scene, zone, _) = Fixture();
        scene.Step();
        // The crate spans z from 0.5 to 1.5, wholly inside the fog from its first step, so an
        // enter cannot depend on a collider crossing the surface.
        scene.Box("crate", new Vector3(0f, 0f, 1f), Vector3.One);
        scene.Step(3);
        Assert.Equal(["crate"], zone.Entered);
    }

    /// <summary>
    /// The sphere reaches x = 1 and the box covers x from 0 to 1, so they do overlap. Neither is a
    /// trigger, and that alone keeps both logs empty.
    /// </summary>
    [Fact]
    public void Solids_touching_each_other_send_nothing()
    {
        var scene = new PhysicsScene();
        var a = scene.Sphere("a", Vector3.Zero, 1f).SceneObject.AddComponent<EnterLog>();
        var b = scene.Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One).SceneObject.AddComponent<EnterLog>();
        scene.Step(3);
        Assert.Empty(a.Entered);
        Assert.Empty(b.Entered);
    }

    [Fact]
    public void Inactive_collider_does_not_enter_until_it_is_active_again()
    {
        var (scene, zone, walker) = Fixture();
        walker.SceneObject.SetActive(false);
        // Moved while inactive, so the single entry has to come from the activation and not from a
        // move.
        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        scene.Step(3);
        Assert.Empty(zone.Entered);

        walker.SceneObject.SetActive(true);
        scene.Step(3);
        Assert.Equal(["mob"], zone.Entered);
    }

    /// <summary>
    /// At 2.9 the near side lies at 1.9, inside the zone's face at 2; at 3.1 it lies at 2.1,
    /// outside. The pairs thus hold each shape's test to within 0.1 of the real surface.
    /// </summary>
    [Theory]
    [InlineData("sphere", 2.9f, true)]
    [InlineData("sphere", 3.1f, false)]
    [InlineData("box", 2.9f, true)]
    [InlineData("box", 3.1f, false)]
    [InlineData("capsule", 2.9f, true)]
    [InlineData("capsule", 3.1f, false)]
    public void Trigger_box_meets_each_shape_at_its_surface(string kind, float x, bool enters)
    {
        // A trigger box reaching to x = 2; each test shape reaches one unit from its centre along x.
        var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).SceneObject.AddComponent<EnterLog>();
        var shape = scene.Shape(kind, "visitor", new Vector3(x, 0f, 0f));
        shape.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); // tilted, but still reaching 1 along x
        scene.Step(2);
        Assert.Equal(enters ? 1 : 0, zone.Entered.Count);
    }

    /// <summary>
    /// The entry count includes the first contact, so 1 means the resting contact was never
    /// reported again and 2 means it ended and began anew.
    /// </summary>
    [Theory]
    [InlineData("another collider passes through", 1)]
    [InlineData("zone switched off and on", 2)]
    [InlineData("resting collider disabled and enabled", 2)]
    [InlineData("resting collider destroyed, another made in its place", 2)]
    public void A_resting_contact_enters_again_only_when_it_was_broken(string what, int entries)
    {
        var (scene, zone, walker) = Fixture();
        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        scene.Step(5); // the walker rests inside: no step re-tests it
        var passer = scene.Sphere("passer", new Vector3(-10f, 0f, 0f));
        scene.Step(3);

        switch (what)
        {
            case "another collider passes through":
                foreach (var x in new[] { -5f, 0f, 5f, 10f })
                {
                    // Passes at z = 5, outside the fog, so it disturbs the scene without entering;
                    // the log must not gain its name.
                    passer.Transform.Position = new Vector3(x, 0f, 5f);
                    scene.Step(3);
                }
                break;
            case "zone switched off and on":
                zone.SceneObject.SetActive(false);
                // Steps while the zone is off, so the contact is gone for whole frames rather than
                // toggled within one.
                scene.Step(3);
                zone.SceneObject.SetActive(true);
                break;
            case "resting collider disabled and enabled":
                var c = walker.SceneObject.GetComponent<Collider>()!;
                c.Enabled = false;
                scene.Step(3);
                c.Enabled = true;
                break;
            default:
                scene.World.Destroy(walker.SceneObject);
                scene.Step(3);
                // Takes the old name, so the log reads mob twice although two different colliders
                // entered.
                scene.Capsule("mob", new Vector3(1f, 0f, 0f));
                break;
        }
        scene.Step(5);

        Assert.Equal(Enumerable.Repeat("mob", entries), zone.Entered);
    }
}
