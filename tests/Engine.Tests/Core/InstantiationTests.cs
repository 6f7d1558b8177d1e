/*
 * Checks what World.Instantiate carries over when it copies an object tree. Fields marked
 * [Authored] are copied, and the rest start from their initial values. A copied reference to
 * something inside the tree must point at the matching part of the copy, while one to something
 * outside stays shared. BuildTemplate makes a tree holding each kind of reference, and the tests
 * compare the copy with it; later tests cover base-class fields, readonly fields and children of
 * live and template objects.
 */
using System.Numerics;
using System.Reflection;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

public class InstantiationTests
{
    /// <summary>
    /// Neither a component nor a scene object, so a reference to it has no counterpart in the
    /// copied tree and is shared.
    /// </summary>
    private sealed class Catalogue { }

    private sealed class Brain : Component
    {
        [Authored] internal Transform? _Hand;
        [Authored] internal Brain? _Self;
        [Authored] internal Leg? _Leg;
        [Authored] internal SceneObject? _Outside;
        [Authored] internal Catalogue? _Entry;
        [Authored] internal List<Leg> _Legs = new();
        [Authored] internal Leg[] _LegArray = Array.Empty<Leg>();
        [Authored] public float Speed = 1f;
        /// <summary>
        /// Carries no [Authored], so although it is public a copy does not take its value.
        /// </summary>
        public int RuntimeCounter;
        internal int _Undeclared; // spelled like editor data, but not declared: starts fresh
        public GameEvent Died = new();
    }

    private sealed class Leg : Component
    {
        [Authored] internal Brain? _Owner;
    }

    /// <summary>
    /// Returns the original brain and the two outside objects as well, so that tests can tell a
    /// repointed reference from a shared one by identity.
    /// </summary>
    private static (SceneObject Template, Brain Brain, SceneObject Outside, Catalogue Entry) BuildTemplate()
    {
        var outside = new SceneObject("manager");
        var entry = new Catalogue();
        var root = new SceneObject("mob");
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        var legObj = new SceneObject("leg");
        legObj.Transform.SetParent(root.Transform, false);
        var brain = root.AddComponent<Brain>();
        var leg1 = legObj.AddComponent<Leg>();
        // Two components of one type on the same object: matching by type alone could not tell
        // them apart, so the copy has to go by position.
        var leg2 = legObj.AddComponent<Leg>();
        // The legs point back at the brain that points at them. The copier has to cope with this
        // cycle, and no order of copying could fill in each reference from parts already finished.
        leg1._Owner = brain;
        leg2._Owner = brain;
        brain._Hand = hand.Transform;
        brain._Self = brain;
        brain._Leg = leg1;
        brain._Outside = outside;
        brain._Entry = entry;
        brain._Legs = new List<Leg> { leg1, leg2 };
        brain._LegArray = new[] { leg2 };
        brain.Speed = 3.5f;
        // These two values and the listener differ from a fresh component's state, so a copy that
        // wrongly took them would show it.
        brain.RuntimeCounter = 42;
        brain._Undeclared = 7;
        brain.Died.AddListener(() => { });
        return (root, brain, outside, entry);
    }

    [Fact]
    public void Copy_repoints_references_inside_the_tree_and_shares_outside_ones()
    {
        var (template, original, outside, entry) = BuildTemplate();
        var world = TestWorld.Create();

        var copy = world.Instantiate(template, new Vector3(10, 0, 5));
        var brain = copy.GetComponent<Brain>()!;
        var hand = copy.Transform.Find("hand")!;
        var legs = copy.Transform.Find("leg")!.SceneObject.GetComponents<Leg>();

        Assert.NotSame(original, brain);
        Assert.Same(hand, brain._Hand);
        Assert.Same(brain, brain._Self);
        Assert.Same(legs[0], brain._Leg);
        Assert.Equal(legs, brain._Legs);
        // The list itself must be new as well as its contents; with a shared list, adding a leg to
        // one mob would add it to the other.
        Assert.NotSame(original._Legs, brain._Legs);
        Assert.Same(legs[1], Assert.Single(brain._LegArray));
        Assert.All(legs, l => Assert.Same(brain, l._Owner));
        Assert.Same(outside, brain._Outside);
        Assert.Same(entry, brain._Entry);
        Assert.Equal(3.5f, brain.Speed);
        // The hand keeps its local offset under the moved root: (10, 0, 5) + (0.5, 1, 0) = (10.5,
        // 1, 5).
        Assert.Equal(new Vector3(10.5f, 1f, 5f), hand.Position);
    }

    [Fact]
    public void Fields_not_declared_authored_and_listeners_start_fresh()
    {
        var (template, original, _, _) = BuildTemplate();
        var world = TestWorld.Create();
        var brain = world.Instantiate(template).GetComponent<Brain>()!;
        Assert.Equal(0, brain.RuntimeCounter);
        Assert.Equal(0, brain._Undeclared);
        Assert.Equal(0, brain.Died.ListenerCount);
        // The original keeps its listener, so the copy got an event of its own rather than a
        // cleared shared one.
        Assert.Equal(1, original.Died.ListenerCount);
    }

    [Fact]
    public void A_live_object_can_be_copied_and_the_copy_points_at_itself()
    {
        var (template, _, _, _) = BuildTemplate();
        var world = TestWorld.Create();
        var first = world.Instantiate(template);
        // Changed after the first copy was made, so 9 in the second copy shows that it was read
        // from the live object and not from the template.
        first.GetComponent<Brain>()!.Speed = 9f;
        var second = world.Instantiate(first);
        var brain = second.GetComponent<Brain>()!;
        Assert.Equal(9f, brain.Speed);
        Assert.Same(second.Transform.Find("hand"), brain._Hand);
        Assert.True(template.IsTemplate);
        // Both copies are in the world and the template is not, or the count would be 3.
        Assert.Equal(2, world.Objects.Count(o => o.Name == "mob"));
    }

    private abstract class Part : Component
    {
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base, so the copier
        /// has to visit each base type to find this one.
        /// </summary>
        [Authored] private float _weight = 1f; // declared, private, on a base class
        public float Weight { get => _weight; set => _weight = value; }
    }

    private sealed class Arm : Part
    {
        [Authored] internal Vector3 _Reach;
        [Authored] internal float[] _Steps = Array.Empty<float>();
        /// <summary>
        /// The declared type says nothing about what is held, so repointing has to go by the value
        /// found at run time.
        /// </summary>
        [Authored] internal object? _Anything;
        [Authored] internal string _Label = "";
    }

    [Fact]
    public void Base_class_fields_plain_values_and_loosely_typed_references_copy_as_authored()
    {
        var root = new SceneObject("arm");
        var arm = root.AddComponent<Arm>();
        arm.Weight = 4f;
        arm._Reach = new Vector3(1, 2, 3);
        arm._Steps = new[] { 0.5f, 1.5f };
        arm._Anything = arm;
        arm._Label = "left";
        var world = TestWorld.Create();

        var copy = world.Instantiate(root).GetComponent<Arm>()!;

        Assert.Equal(4f, copy.Weight);
        Assert.Equal(new Vector3(1, 2, 3), copy._Reach);
        Assert.Equal(new[] { 0.5f, 1.5f }, copy._Steps);
        // Arrays of plain values are duplicated too, so writing to one arm's steps leaves the
        // other's alone.
        Assert.NotSame(arm._Steps, copy._Steps);
        Assert.Same(copy, copy._Anything);
        Assert.Equal("left", copy._Label);
    }

    private sealed class ReadonlyAuthored : Component
    {
        [Authored] public readonly int Fixed = 1;
    }

    [Fact]
    public void A_declaration_the_copy_cannot_honour_is_reported_by_name()
    {
        var root = new SceneObject("bad");
        root.AddComponent<ReadonlyAuthored>();
        var world = TestWorld.Create();

        var fault = Assert.Throws<InvalidOperationException>(() => world.Instantiate(root));

        // The message must give type and field, so that whoever added the attribute can find the
        // declaration.
        Assert.Contains("ReadonlyAuthored.Fixed", fault.Message);
    }

    [Fact]
    public void Every_settable_public_field_of_an_engine_component_is_declared_authored()
    {
        // A component's public fields are its editor settings; one a copy did not take would silently reset.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // Searches the assembly that defines Component, so the test components here are not
        // included. DeclaredOnly lists a field under the type that declares it and not again under
        // each subclass, and readonly fields are left out because they cannot be set.
        var undeclared = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => t.GetFields(declared).Where(f => !f.IsInitOnly && !f.IsDefined(typeof(AuthoredAttribute)))
                .Select(f => $"{t.Name}.{f.Name}"))
            .ToList();

        Assert.Empty(undeclared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_child_is_live_under_a_live_object_and_part_of_the_template_under_a_template(bool live)
    {
        var world = TestWorld.Create();
        // CreateObject gives a parent in the world, while the plain constructor gives a template;
        // CreateChild has to follow whichever it is called on.
        var parent = live ? world.CreateObject("panel") : new SceneObject("panel");

        var child = parent.CreateChild("button");
        child.AddComponent<Leg>();

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Same(parent.World, child.World);
        Assert.Equal(live, world.Objects.Contains(child));
        var copy = world.Instantiate(parent);
        Assert.NotNull(copy.Transform.GetChild(0).SceneObject.GetComponent<Leg>());
    }
}
