/*
 * Drives workers, wood and houses through the whole fetch-and-deliver cycle and through the ways
 * it can break off. Rules about distance and state are tested in an Arena, while tests of
 * deliveries, steering and saving start the full game through GameHarness. Each test places its
 * objects, advances the simulation, then compares what the wood, the worker's cargo controller and
 * state, and the house's count say. Scans for wood come about every half second but a carrier acts
 * every frame, so how long a test runs before an assert is part of what it checks.
 */
using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.WorldItems;

/// <summary>Workers fetching wood to their team's house, the house counting it, and what breaks a delivery off.</summary>
public class CargoTests
{
    /// <summary>
    /// Turns seconds into the frame limits that RunUntil takes: 2 * FramesPerSecond allows 120
    /// frames.
    /// </summary>
    private const int FramesPerSecond = 60;

    private static Mob Worker(Arena a, float x, float z, MobType team = MobType.Friend) => a.Mob("Worker", x, z, team);

    /// <summary>A worker that stands where it was placed (its scans and states still run).</summary>
    private static Mob StandingWorker(Arena a, float x, float z)
    {
        var worker = Worker(a, x, z);
        // One frame runs before the stop, so a walk begun in that frame is cancelled too. Callers
        // that need exact distances measure from the worker's position afterwards, not from x and
        // z.
        a.H.RunFrames(1);
        worker.Agent!.Stop();
        return worker;
    }

    /// <summary>
    /// The cast makes a test fail at once if the catalogue entry yields another class.
    /// </summary>
    private static CargoWood Wood(Arena a, float x, float z) => (CargoWood)a.Item("Wood", x, z);

    private static House House(Arena a, string entry, float x, float z, MobType team = MobType.Friend) => (House)a.Item(entry, x, z, team);

    private static State? StateOf(Mob mob) => mob.StateMachine!.CurrentState;

    [Theory]
    [InlineData("WoodHouse", MobType.Enemy, false)] // the only wood house is the other team's
    [InlineData("Hut", MobType.Friend, false)]      // the team's only house is of another entry
    [InlineData("Mine", MobType.Friend, false)]
    [InlineData("WoodHouse", MobType.Friend, true)]
    public void A_Friend_worker_takes_wood_only_when_its_team_has_a_house_of_the_woods_entry(string houseEntry, MobType houseTeam, bool taken)
    {
        using var a = new Arena();
        var worker = Worker(a, 0f, 0f);
        var wood = Wood(a, 5f, 0f);
        House(a, houseEntry, 0f, -15f, houseTeam);

        // Four seconds cover several scans and the short walk to the wood. The house is 15 away,
        // so a worker that took the wood should still be carrying it when Holder is read.
        a.H.RunSeconds(4f);
        Assert.Equal(taken, wood.Holder is not null);
        if (!taken)
        {
            Assert.True(wood.IsLying);
            Assert.True(worker.CargoController!.IsEmpty);
            Assert.False(wood.CheckCanTake(worker.SceneObject));
        }
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(20f, false)]
    public void Wood_exactly_2_away_is_taken_at_the_first_scan_and_exactly_20_away_is_not_seen(float distance, bool taken)
    {
        using var a = new Arena();
        // Wood is taken only when the team has a matching house, so one must exist; at 30 away it
        // is too far for a delivery to disturb the result.
        House(a, "WoodHouse", -30f, 0f);
        var worker = StandingWorker(a, 0f, 0f);
        var at = worker.Transform.Position;
        // Placed from the worker's actual position along one axis, so the gap is the tested
        // distance itself.
        var wood = Wood(a, at.X + distance, at.Z);

        a.H.RunSeconds(0.6f); // one scan
        Assert.Equal(taken, worker.CargoController!.CargoItem == wood);
        Assert.Equal(taken, StateOf(worker) is CargoState);
        Assert.Equal(!taken, wood.IsLying);
        // Held wood hangs under the controller's _Parrent transform and so moves with the worker.
        if (taken) Assert.Same(worker.CargoController._Parrent, wood.Transform.Parent);
        // Nor is it walked to.
        if (!taken) Assert.NotEqual(wood.Transform.Position, worker.Agent!.Destination);
    }

    [Fact]
    public void A_worker_with_a_gun_ignores_wood_and_no_worker_takes_a_load_from_its_carrier()
    {
        using var a = new Arena();
        House(a, "WoodHouse", 0f, -40f);
        var armed = StandingWorker(a, 10f, 0f);
        armed.GunManager!.SetGun(a.H.Catalogue.Get<SpawnItemGunSO>("Pistol"));
        // One unit is well within the taking distance of 2, so the gun alone explains why this
        // wood stays on the ground.
        var free = Wood(a, armed.Transform.Position.X + 1f, armed.Transform.Position.Z);
        var carrier = StandingWorker(a, -10f, 0f);
        var load = Wood(a, 30f, 30f);
        // TakeItem hands the load over directly, without a walk, even though the wood lies far
        // from the carrier.
        load.TakeItem(carrier.SceneObject);
        // Stands within reach of the carried load, so it would take it if held wood counted as
        // free. It is also about 20 from the free wood (x near -9 against 11), the distance at
        // which wood is not seen, so it does not go for that one.
        var bystander = StandingWorker(a, carrier.Transform.Position.X + 1f, carrier.Transform.Position.Z);

        a.H.RunSeconds(1.2f); // two scans
        Assert.True(free.IsLying);
        Assert.Null(free.Holder);
        Assert.Same(carrier.CargoController, load.Holder);
        Assert.Same(load, carrier.CargoController!.CargoItem);
        Assert.True(bystander.CargoController!.IsEmpty);
    }

    [Fact]
    public void A_worker_walks_to_wood_takes_it_and_carries_it_home_and_two_deliveries_show_2_in_the_house_menu()
    {
        using var h = GameHarness.StartGame();
        h.ClearWorld();
        var house = (House)h.Spawn("WoodHouse", new Vector3(0f, 0f, 12f), MobType.Friend);
        h.Spawn("Worker", Vector3.Zero, MobType.Friend);
        h.Spawn("Wood", new Vector3(8f, 0f, 0f));
        h.Spawn("Wood", new Vector3(-8f, 0f, -4f));
        var delivered = new List<CargoDelivery>();
        // The listener is added before any frame runs, so the first delivery is recorded too.
        CargoDeliveries.Of(h.World).Delivered.AddListener(delivered.Add);

        h.RunUntil(() => house.ItemsAmount == 2, 60 * FramesPerSecond, "Two deliveries");
        Assert.Empty(h.ItemsNamed("Wood"));
        // Each delivery reports the house's running total, not the amount brought on that trip.
        Assert.Equal(new[] { 1, 2 }, delivered.Select(d => d.ItemsAmount));
        Assert.All(delivered, d => Assert.Equal(MobType.Friend, d.Team));
        Assert.All(delivered, d => Assert.Same(house, d.House));

        // Aims 1.5 above the house's ground point, so the tap lands on its body.
        h.TapWorld(house.Transform.Position + new Vector3(0f, 1.5f, 0f));
        var menu = h.Find<ObjectMenuHouse>();
        Assert.True(menu.IsOpen);
        Assert.Equal("2", menu._TextResourceCount!.Text);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.05f, false)]
    public void A_carrier_exactly_3_from_its_house_delivers(float distance, bool delivers)
    {
        using var a = new Arena();
        var worker = StandingWorker(a, 0f, 0f);
        var at = worker.Transform.Position;
        var house = House(a, "WoodHouse", at.X + distance, at.Z);
        var wood = Wood(a, 30f, 30f);
        wood.TakeItem(worker.SceneObject);
        Assert.IsType<CargoState>(StateOf(worker));

        // A single frame is all the carrier gets: with more time, the one at 3.05 could walk into
        // reach and deliver as well.
        a.H.RunFrames(1);
        Assert.Equal(delivers ? 1 : 0, house.ItemsAmount);
        Assert.Equal(!delivers, wood.Exists());
        Assert.Equal(delivers, StateOf(worker) is IdleState);
    }

    [Fact]
    public void Deleting_the_carried_wood_from_its_menu_turns_the_carrier_idle_in_its_next_frame()
    {
        using var a = new Arena();
        // At 40 away the house cannot be reached during the test, so only the deletion can end the
        // carrying.
        var house = House(a, "WoodHouse", 0f, 40f);
        var worker = Worker(a, 0f, 0f);
        var wood = Wood(a, 1f, 0f);
        a.H.RunUntil(() => StateOf(worker) is CargoState, 2 * FramesPerSecond, "Taking the wood");
        // Shows that the carrying state lasts, so the change to idle below comes from the
        // deletion.
        a.H.RunFrames(10);
        Assert.IsType<CargoState>(StateOf(worker));

        wood.ShowObjectMenu();
        a.H.Find<ObjectMenuCargo>().PressButtonDeleteObject();
        a.H.RunFrames(1);
        Assert.IsType<IdleState>(StateOf(worker));
        Assert.True(worker.CargoController!.IsEmpty);
        Assert.Equal(0, house.ItemsAmount);
    }

    [Fact]
    public void A_carrier_shot_to_0_walks_on_delivers_and_only_then_dies()
    {
        using var a = new Arena();
        var house = House(a, "WoodHouse", 0f, 14f);
        var worker = Worker(a, 0f, 0f);
        var wood = Wood(a, 1f, 0f);
        a.H.RunUntil(() => StateOf(worker) is CargoState, 2 * FramesPerSecond, "Taking the wood");
        var start = worker.Transform.Position;

        worker.HealthController!.TakeDamage(new DamageInfo(1000f, null, start, MobType.Enemy));
        // The worker counts as dead at once, but its state machine stays in CargoState until the
        // load is delivered.
        Assert.True(worker.IsDead);
        // Leaving the carrying state also ends the wait, so a trip broken off early fails on the
        // count below instead of running out the 20 seconds.
        a.H.RunUntil(() => house.ItemsAmount == 1 || StateOf(worker) is not CargoState, 20 * FramesPerSecond, "The delivery");
        Assert.Equal(1, house.ItemsAmount);
        Assert.False(wood.Exists());
        // From about the origin to within 3 of a house 14 away is some 11 units, so more than 8
        // proves that it walked on after the shot.
        Assert.True(Vector3.Distance(worker.Transform.Position, start) > 8f);

        a.H.RunFrames(2);
        Assert.IsType<DeathState>(StateOf(worker));
    }

    [Fact]
    public void A_new_carrying_trip_starts_afresh_so_a_load_with_no_house_left_is_put_down_at_once()
    {
        using var a = new Arena();
        var worker = StandingWorker(a, 0f, 0f);
        var at = worker.Transform.Position;
        // An offset of 2.5 on both axes is about 3.54 away, just beyond the delivery distance of
        // 3, so the first frame finds the house without delivering.
        var house = House(a, "WoodHouse", at.X + 2.5f, at.Z + 2.5f);
        // The first trip: far from the house, so it has found its house and counts down to the next check.
        var first = Wood(a, 30f, 30f);
        first.TakeItem(worker.SceneObject);
        a.H.RunFrames(1);
        Assert.Same(house, ((CargoState)StateOf(worker)!).House);
        first.ShowObjectMenu();
        a.H.Find<ObjectMenuCargo>().PressButtonDeleteObject();
        a.H.RunFrames(1);
        Assert.IsType<IdleState>(StateOf(worker));

        // The house goes; a second load is pressed on the worker. Its trip must check for a house at once
        // (a countdown left from the first trip would keep it carrying for another second).
        a.H.World.Destroy(house.SceneObject);
        // This frame passes between Destroy and the second load, so the new trip begins with the
        // house already gone.
        a.H.RunFrames(1);
        var second = Wood(a, -30f, -30f);
        second.TakeItem(worker.SceneObject);
        a.H.RunFrames(1);
        Assert.IsType<IdleState>(StateOf(worker));
        Assert.True(second.Exists()); // not delivered into the house that is gone
        Assert.True(second.IsLying);
        var lies = second.Transform.Position;
        // The load comes down beside the carrier, not where it was picked up at (-30, -30). Being
        // put down also has to undo the tilt and scale it had while parented to the worker, which
        // the next asserts check.
        Assert.InRange(Vector2.Distance(new Vector2(lies.X, lies.Z), new Vector2(at.X, at.Z)), 0f, 2f);
        Assert.Equal(at.Y, lies.Y);
        Assert.Equal(Quaternion.Identity, second.Transform.Rotation);
        Assert.Equal(Vector3.One, second.Transform.LossyScale);
        Assert.Equal(0, house.ItemsAmount);
    }

    [Fact]
    public void A_steered_worker_takes_wood_only_at_2_stays_out_of_carrying_and_delivers_at_its_house()
    {
        using var h = GameHarness.StartGame();
        h.ClearWorld();
        var worker = (Mob)h.Spawn("Worker", Vector3.Zero, MobType.Friend);
        // At 2.8 the house is already within the delivery distance of 3, so the worker need not be
        // moved to deliver.
        var house = (House)h.Spawn("WoodHouse", new Vector3(0f, 0f, 2.8f), MobType.Friend);
        // Six units is beyond the taking distance of 2 but within sight, so a worker left to
        // itself would walk there.
        var far = (CargoWood)h.Spawn("Wood", new Vector3(-6f, 0f, 0f));
        h.RunFrames(1);
        h.TapWorld(worker.Transform.Position + new Vector3(0f, 1f, 0f));
        h.Press("TakeControlButton");
        Assert.True(worker.IsPlayerControlled);

        h.RunSeconds(1.5f); // scans run; the wood 6 away is not walked to
        Assert.True(far.IsLying);
        var at = worker.Transform.Position;
        // Within 2 of the worker, so the next scan takes it without any steering.
        var near = (CargoWood)h.Spawn("Wood", new Vector3(at.X + 1.5f, 0f, at.Z));
        h.RunUntil(() => house.ItemsAmount == 1, 3 * FramesPerSecond, "The steered delivery");
        Assert.False(near.Exists());
        Assert.True(far.IsLying);
        // A steered worker delivers without entering CargoState, which would otherwise take over
        // its walking.
        Assert.IsNotType<CargoState>(worker.StateMachine!.CurrentState);
    }

    [Fact]
    public void A_carried_load_lets_taps_and_bullets_through_to_its_carrier_and_catches_them_again_once_put_down()
    {
        using var a = new Arena();
        var worker = StandingWorker(a, 0f, 0f);
        House(a, "WoodHouse", 0f, 40f);
        var wood = Wood(a, 30f, 30f);
        wood.TakeItem(worker.SceneObject);
        a.H.RunFrames(1);
        // The load rides on the side: turn the carrier so the load is between the camera and its body.
        var toCamera = a.H.Camera.Transform.Position - worker.Transform.Position;
        // (Z, 0, -X) is at right angles to the direction to the camera, since X*Z - Z*X is 0. With
        // the camera towards (0, 0, -10), the worker faces (-10, 0, 0) and turns its side to it.
        worker.Transform.Rotation = Engine.Maths.Mathf.LookRotation(Vector3.Normalize(new Vector3(toCamera.Z, 0f, -toCamera.X)));
        a.H.RunFrames(1);
        // Read after the frame that follows the turn, because the load moves with its carrier.
        var load = wood.Transform.Position;

        // What a bullet at the load touches is the carrier, never the load.
        var touched = a.H.World.Physics.OverlapSphere(load, 0.3f);
        Assert.DoesNotContain(touched, c => c.SceneObject == wood.SceneObject);
        // The collider may sit on a child object, so the mob is looked up through the parents.
        Assert.Contains(touched, c => c.SceneObject.GetComponentInParent<Mob>() == worker);
        a.H.TapWorld(load);
        Assert.True(a.H.Find<ObjectMenuMob>().IsOpen);
        Assert.False(a.H.Find<ObjectMenuCargo>().IsOpen);

        worker.CargoController!.DropItem();
        a.H.RunFrames(1);
        Assert.True(wood.IsLying);
        // The probe is raised 0.35 from the wood's ground point to meet its body; the tap below
        // aims higher still for the same reason.
        Assert.Contains(a.H.World.Physics.OverlapSphere(wood.Transform.Position + new Vector3(0f, 0.35f, 0f), 0.3f), c => c.SceneObject == wood.SceneObject);
        a.H.TapWorld(wood.Transform.Position + new Vector3(0f, 0.6f, 0f));
        Assert.True(a.H.Find<ObjectMenuCargo>().IsOpen);
    }

    [Fact]
    public void A_carried_load_is_saved_on_the_ground_under_it()
    {
        using var a = new Arena();
        var worker = StandingWorker(a, 3f, 4f);
        // Far enough away that the load is still being carried when the world is collected.
        House(a, "WoodHouse", 40f, 0f);
        var wood = Wood(a, 30f, 30f);
        wood.TakeItem(worker.SceneObject);
        a.H.RunFrames(1);
        var carried = wood.Transform.Position;
        Assert.True(carried.Y > 0.5f); // riding on the back

        var saved = Assert.Single(a.H.SaveManager.Collect().SavedObjects, o => o.ItemName == "Wood");
        // X and Z come from the load, the height from the carrier's feet: a load riding at 0.8
        // over a worker at 0 is saved at 0.
        Assert.Equal(new Vector3(carried.X, worker.Transform.Position.Y, carried.Z), saved.Position.ToVector3());
    }

    [Fact]
    public void After_loading_a_saved_world_every_house_shows_0()
    {
        using var h = GameHarness.StartGame();
        h.ClearWorld();
        var house = (House)h.Spawn("WoodHouse", new Vector3(0f, 0f, 8f), MobType.Friend);
        h.Spawn("Mine", new Vector3(10f, 0f, 8f), MobType.Enemy);
        h.Spawn("Worker", Vector3.Zero, MobType.Friend);
        h.Spawn("Wood", new Vector3(3f, 0f, 0f));
        // A delivery is needed before saving; otherwise a count of 0 after loading would prove
        // nothing.
        h.RunUntil(() => house.ItemsAmount == 1, 30 * FramesPerSecond, "A delivery");
        h.SaveManager.SaveWorld(Game.Core.GameManager.WorldFileName);

        using var next = h.Restart();
        next.RunFrames(2);
        var houses = next.World.FindObjectsOfType<House>();
        // The mine is a House as well, so both placed buildings must come back.
        Assert.Equal(2, houses.Count);
        var menu = next.Find<ObjectMenuHouse>();
        // The same menu object serves both houses, so its text is read after each tap.
        foreach (var loaded in houses)
        {
            next.TapWorld(loaded.Transform.Position + new Vector3(0f, 1.5f, 0f));
            Assert.True(menu.IsOpen);
            Assert.Equal("0", menu._TextResourceCount!.Text);
        }
    }
}
