/*
 * Plays the player template in a small PlayerWorld and checks its components together: the strike,
 * damage and shooting, falls and pits, death and respawn, and progress kept across a restart. A
 * typical test spawns the player, runs one frame, grants control, sets the stick and steps frames;
 * the stick keeps its value until it is set again. Announcements collects events in order, so
 * tests clear it just before the action whose events they compare. The last test needs no player
 * and checks a bobbing object alone.
 */
using System.Numerics;
using System.Reflection;
using Brakka.Player;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Particles;
using Thessarine.Engine.Physics;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Game.Tests.Player;

public class PlayerCoreTests
{
    /// <summary>
    /// Fields are reached by name, so renaming one in the game code breaks these tests when they
    /// run, not when they compile.
    /// </summary>
    private static void SetField(object target, string name, object? value) => AreaTestsSet(target, name, value);

    private static void AreaTestsSet(object target, string name, object? value) => Thessarine.Game.Tests.Areas.AreaWorld.Set(target, name, value);

    /// <summary>
    /// A target that only adds up the damage it takes, so after several hits Taken holds their sum.
    /// Its transform throws, so an attack that read the target's position would fail the test.
    /// </summary>
    private sealed class Dummy : IEntityMediator
    {
        public float Taken;
        public Transform transform => throw new NotSupportedException();
        public EquipmentData CurrentEquipment => new(EquipmentType.Weapon, 0);
        public EntityRelation.EntityRelationType RelationType => EntityRelation.EntityRelationType.Enemy;
        public void Collect(Thessarine.Economy.PlayerResourceType resource) { }
        public void Punch(EquipmentType equipmentType) { }
        public void ClearHand() { }
        public void TakeDamage(float damage) => Taken += damage;
        public void Atack(IEntityMediator target) { }
        public void Kill() { }
        public void Fall() { }
    }

    /// <summary>A checkpoint trigger along the stick-up path (camera forward, 45° yaw) whose pivot is beside it.</summary>
    private static Vector3 PlaceCheckpoint(PlayerWorld w, float along)
    {
        // The camera's yaw turns stick-up into this diagonal. For along = 2.5 the trigger's centre
        // is at about (1.77, 1, 1.77) and the pivot at about (2.77, 0, 0.77), off the path, so a
        // respawn at the pivot cannot be confused with one at the trigger.
        var forward = Vector3.Normalize(new Vector3(1, 0, 1));
        var o = w.World.CreateObject("Checkpoint");
        o.Transform.Position = forward * along + new Vector3(0, 1, 0);
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 2, 1);
        var pivot = w.World.CreateObject("Pivot", o.Transform);
        // The pivot is a child of the checkpoint, but this sets its world position, so the
        // parent's own offset is not added on top.
        pivot.Transform.Position = forward * along + new Vector3(1, 0, -1);
        var point = o.Add<PlayerSpawnPoint>();
        SetField(point, "_pivot", pivot.Transform);
        return pivot.Transform.Position;
    }

    /// <summary>
    /// Rounding keeps a quotient that falls just short of a whole number from losing a frame. The
    /// extra frame at the end lets the player take in the released stick.
    /// </summary>
    private static void Walk(PlayerWorld w, Vector2 stick, float seconds)
    {
        w.Stick(stick);
        w.Frames((int)MathF.Round(seconds / PlayerWorld.Dt));
        w.Stick(Vector2.Zero);
        w.Frame();
    }

    [Fact]
    public void TheTemplateCarriesTheRootComponentsInOrderAndAStrikeThatSendsTheHitEvents()
    {
        using var w = new PlayerWorld();
        var player = w.SpawnPlayer(Vector3.Zero);
        // The comparison covers order as well as content: an added, missing or moved root
        // component fails it.
        Assert.Equal(new[] { typeof(CharacterController), typeof(JoystickMove), typeof(PlayerMediator), typeof(PlayerEquipment),
                typeof(CharacterSpawner), typeof(PlayerAnimator), typeof(PlayerHealth), typeof(OutsideForceApplier), typeof(TpPositionChanger),
                typeof(Thessarine.Engine.Audio.AudioSource), typeof(Thessarine.Feedback.SFXEntity), typeof(Thessarine.Feedback.AttackSFX),
                typeof(Thessarine.Analytics.PlayerDeathAnalytic) },
            player.Components.Select(c => c.GetType()));
        var controller = player.FindInChildren<Animator>()!.Controller!;
        Assert.Equal(new[] { "Speed", "State", "Punch", "EquipmentState", "Damage" }, controller.Parameters.Select(p => p.Name));
        var strike = controller.EventsSent().Where(e => e.State == "Strike").Select(e => e.Event.Value).ToList();
        Assert.Equal(new[] { 300, 0, 8, 1, 301 }, strike);
        var spawner = player.Find<CharacterSpawner>()!;
        // Same checks the reference, so the spawner must hold this player's own health component
        // and not merely one with equal values.
        Assert.Same(player.Find<PlayerHealth>(), spawner.Health);
        Assert.NotNull(spawner.Interactor);
    }

    /// <summary>A pit trigger <paramref name="along"/> metres from the start along the stick-right
    /// direction, and an interaction trigger on the player so that walking into the pit works it.</summary>
    private static FallArea PlacePit(PlayerWorld w, SceneObject player, Vector3 start, float along)
    {
        var o = w.World.CreateObject("Pit");
        // From a start of (1, 0, 2) with along = 6 the pit's centre comes to about (5.24, 1,
        // -2.24).
        o.Transform.Position = start + Vector3.Normalize(new Vector3(1, 0, -1)) * along + new Vector3(0, 1, 0);
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 2, 1);
        var pit = o.Add<FallArea>();
        SetField(pit, "_interactingMask", (EquipmentType)127);
        // The touch sphere is a child of the player, so it travels with the walk and reaches the
        // pit slightly ahead of the body.
        var touch = w.World.CreateObject("Touch", player.Transform);
        touch.Transform.LocalPosition = new Vector3(0, 1, 0.3f);
        var sphere = touch.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        touch.Add<InteractTrigger>();
        return pit;
    }

    [Fact]
    public void WalkingIntoAPitCostsHealthAndReturnsToTheLastSafeGroundedSpot()
    {
        using var w = new PlayerWorld();
        var start = new Vector3(1, 0, 2);
        var player = w.SpawnPlayer(start);
        var safe = player.Find<TpPositionChanger>()!;
        // With the pit 6 metres off, a save distance of 3 leaves room for a new safe spot to be
        // recorded before the fall.
        AreaTestsSet(safe, "_positionSaveDistance", 3f);
        var health = player.Find<PlayerHealth>()!;
        PlacePit(w, player, start, 6f);
        w.Frame();
        PlayerWorld.GrantControl(true);

        w.Stick(new Vector2(1, 0));
        // The cap of 200 frames stops the walk if the pit is never touched; health is then still
        // 100 and the check for 70 fails.
        int frames = 0;
        while (health.CurrentHealth == 100f && frames++ < 200) w.Frame();
        w.Stick(Vector2.Zero);
        w.Frame();

        Assert.Equal(100f - 30f, health.CurrentHealth);
        Assert.False(health.IsDead);
        Assert.True(Vector3.Distance(start, safe.CurrentTpSpawnPosition) > 2f); // a spot recorded on the way
        // The teleport happens in the physics step; that frame's stick report still walks one frame on.
        PlayerWorld.Near(safe.CurrentTpSpawnPosition, player.Transform.Position, 5f * PlayerWorld.Dt + 0.05f);
        w.Frames(10);
        PlayerWorld.Near(safe.CurrentTpSpawnPosition, player.Transform.Position, 5f * PlayerWorld.Dt + 0.05f); // the capsule went there too
    }

    [Fact]
    public void APitThatKillsReportsTheFallOnceAndLeavesThePlayerWhereItFell()
    {
        using var w = new PlayerWorld();
        var player = w.SpawnPlayer(Vector3.Zero);
        var pit = PlacePit(w, player, Vector3.Zero, 5f); // beyond the interactor's reach at the start
        SetField(pit, "_killPlayer", true);
        var health = player.Find<PlayerHealth>()!;
        w.Frame();
        // This leaves 20 of 100 health, less than the 30 an ordinary fall costs.
        player.Find<PlayerMediator>()!.TakeDamage(80);
        PlayerWorld.GrantControl(true);
        w.Stick(new Vector2(1, 0));
        int frames = 0;
        while (!health.IsDead && frames++ < 200) w.Frame();
        // Taken in the frame the death is noticed, so a later teleport or another step of walking
        // would show as a distance from here.
        var fellAt = player.Transform.Position;
        w.Stick(Vector2.Zero);
        w.Frame();

        Assert.True(health.IsDead, $"health {health.CurrentHealth} at {fellAt}");
        Assert.True(Vector3.Distance(Vector3.Zero, fellAt) > 0.5f); // it walked up to the pit
        PlayerWorld.Near(fellAt, player.Transform.Position);
        // The whole list is compared, so a second report of the same fall would fail as well.
        Assert.Equal(new[] { "Death:Falling" }, w.World.Services.RecordedAnalytics!.DesignEvents);
    }

    public static TheoryData<bool> WithCheckpoint => new() { true, false };

    [Theory]
    [MemberData(nameof(WithCheckpoint))]
    public void AFallThatKillsDoesNotTeleportAndRespawnsAfterTheDelayAtTheCheckpointOrTheStart(bool checkpoint)
    {
        using var w = new PlayerWorld();
        // At 2.5 metres the checkpoint lies halfway along the 5 metre walk. Without it the saved
        // position is expected to stay at zero, which is also where the player starts.
        var pivot = checkpoint ? PlaceCheckpoint(w, 2.5f) : Vector3.Zero;
        var player = w.SpawnPlayer(Vector3.Zero);
        var mediator = player.Find<PlayerMediator>()!;
        var health = player.Find<PlayerHealth>()!;
        var animator = player.FindInChildren<Animator>()!;
        w.Frame();
        PlayerWorld.GrantControl(true);
        Walk(w, new Vector2(0, 1), 1f); // 5 m along the camera's forward, through the checkpoint
        Assert.Equal(pivot, DataManager.PlayerData.PlayerSpawnPosition);
        // Health drops to 20, so the 30 that a fall costs is enough to kill.
        mediator.TakeDamage(80);
        var fellAt = player.Transform.Position;
        w.Announcements.Clear();

        // No frame runs between the fall and the next four checks, so the death, its announcement
        // and the hiding of the joystick must happen within the call. The animator is checked only
        // after a frame.
        mediator.Fall();

        Assert.True(health.IsDead);
        Assert.Equal(fellAt, player.Transform.Position);
        Assert.Equal(new[] { "PlayerDied" }, w.Announcements);
        Assert.False(w.Joystick.Object.ActiveSelf);
        w.Frame();
        Assert.Equal(1, animator.GetInteger("State"));
        Assert.Equal("Dead", animator.CurrentStateName);
        // Together with the frame before it this stops at about 2.9 seconds, with the player still
        // dead. The ten frames that follow add 0.2 seconds, so the respawn has to come between
        // about 2.9 and 3.1 seconds after the fall.
        w.Frames((int)(2.9f / PlayerWorld.Dt));
        Assert.True(health.IsDead);

        w.Frames(10);
        Assert.False(health.IsDead);
        PlayerWorld.Near(checkpoint ? pivot : Vector3.Zero, player.Transform.Position);
        Assert.Equal(100f, health.CurrentHealth);
        Assert.Equal(0, animator.GetInteger("State"));
        // The camera controller returns to the idle view on the respawn and releases the stick first.
        Assert.Equal(new[] { "PlayerDied", "ReleaseJoystick", "Hand Hand", "ReleaseJoystick" }, w.Announcements);
        Assert.True(w.Joystick.Object.ActiveSelf);
    }

    [Fact]
    public void ACheckpointSavedBeforeARestartIsWhereALaterDeathRespawns()
    {
        var checkpoint = new Vector3(-4, 0, 6);
        using (var first = new PlayerWorld())
        {
            // The position must be written to disk before the second world starts, because only
            // the progress file is carried over, copied in before that world loads.
            DataManager.PlayerData.PlayerSpawnPosition = checkpoint;
            DataManager.SavePlayerPrefs();
            var folder = first.Save.Folder;
            // A new start of the game on the same data folder.
            using var second = new PlayerWorld(beforeLoad: w => CopyProgress(folder, w.Save.Folder));
            // The player starts away from the checkpoint, so ending up there can only come from
            // the saved position.
            var player = second.SpawnPlayer(new Vector3(3, 0, 3));
            player.Find<PlayerMediator>()!.Kill();
            second.Frames((int)(3.2f / PlayerWorld.Dt));
            PlayerWorld.Near(checkpoint, player.Transform.Position);
        }
    }

    /// <summary>
    /// Overwriting is allowed, so a progress file already in the target folder does not make the
    /// copy throw.
    /// </summary>
    private static void CopyProgress(string from, string to) => File.Copy(Path.Combine(from, "pp.dat"), Path.Combine(to, "pp.dat"), true);

    [Fact]
    public void PunchLeavesTheRequestedToolInHandPlaysTheStrikeAndSwitchesTheTrail()
    {
        using var w = new PlayerWorld();
        var player = w.SpawnPlayer(Vector3.Zero);
        var mediator = player.Find<PlayerMediator>()!;
        var animator = player.FindInChildren<Animator>()!;
        var trail = player.FindInChildren<Trail>(includeInactive: true)!;
        w.Frame();
        w.Announcements.Clear();

        mediator.Punch(EquipmentType.Axe);

        // Read before any frame runs: the tool is in hand and the animator's parameter is set as
        // soon as Punch returns, while the strike state and the trail need frames.
        Assert.Equal(new[] { "PunchStart", "Hand Axe" }, w.Announcements);
        Assert.Equal(EquipmentType.Axe, mediator.CurrentEquipment.Type);
        Assert.Equal((int)EquipmentType.Axe, animator.GetInteger("EquipmentState"));
        w.Frames(5); // 0.1 s: past the trail-start event
        Assert.Equal("Strike", animator.CurrentStateName);
        Assert.True(trail.Emitting);
        w.Frames(15); // 0.4 s: past the trail-stop event
        Assert.False(trail.Emitting);
        mediator.ClearHand();
        Assert.Equal(EquipmentType.Hand, mediator.CurrentEquipment.Type);
    }

    [Fact]
    public void MeleeDamageComesFromTheWeaponLevelUntilTheDebugPanelChangesIt()
    {
        using var w = new PlayerWorld();
        var mediator = w.SpawnPlayer(Vector3.Zero).Find<PlayerMediator>()!;
        w.Frame();
        var target = new Dummy();
        mediator.Atack(target);
        Assert.Equal(7f, target.Taken); // weapon level 1
        // The new value replaces the weapon's damage and is not added to it: the same target goes
        // from 7 to 7 + 12 = 19.
        TOLVEK.Emit(new ChangePlayerMeleeDamage_Message(12f));
        mediator.Atack(target);
        Assert.Equal(19f, target.Taken);
    }

    [Fact]
    public void MovingTheStickWhileShootingReturnsTheStateToNormalOnTheNextMovementFrame()
    {
        using var w = new PlayerWorld();
        var player = w.SpawnPlayer(Vector3.Zero);
        var mediator = player.Find<PlayerMediator>()!;
        var animator = player.FindInChildren<Animator>()!;
        var target = w.World.CreateObject("Target");
        target.Transform.Position = new Vector3(-5, 0, 0);
        w.Frame();
        PlayerWorld.GrantControl(true);

        mediator.Shot(target.Transform);
        Assert.Equal(3, animator.GetInteger("State"));
        Assert.Equal(EquipmentType.RangeWeapon, mediator.CurrentEquipment.Type);
        // The target lies 5 metres along negative X from the origin, so the player must already
        // face (-1, 0, 0) when Shot returns.
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), player.Transform.Forward) < 1e-4f);
        // A frame with the stick at rest must keep the shooting state, which shows that it is the
        // movement that ends it and not the passing of time.
        w.Frame();
        Assert.Equal(3, animator.GetInteger("State"));
        w.Stick(new Vector2(0, 1)); w.Frame();
        Assert.Equal(0, animator.GetInteger("State"));
        Assert.Equal(1f, animator.GetFloat("Speed"), 4);

        // The stick is still pushed up from the step above, so standing still for three frames
        // shows that the rope blocks it.
        mediator.OnRope();
        Assert.Equal(4, animator.GetInteger("State"));
        var before = player.Transform.Position;
        w.Frames(3);
        Assert.Equal(before, player.Transform.Position); // rope use takes the stick away
        mediator.OffRope();
        Assert.Equal((0, 0f), (animator.GetInteger("State"), animator.GetFloat("Speed")));
    }

    [Fact]
    public void BobbingRisesToItsHeightAndComesBackPausingAFrameAtEachTurn()
    {
        using var w = new PlayerWorld();
        var o = w.World.CreateObject("Buff");
        o.Transform.LocalPosition = new Vector3(2, 1, 3);
        var bob = o.Add<BuffMoving>();
        bob.MoveSpeed = 1f;
        bob.MoveLocalPosY = 0.125f;
        var ys = new List<float>();
        // At speed 1 a frame of 1/32 second moves 0.03125. Four frames climb from 1 to 1.125, the
        // fifth holds, four more come back to 1, the tenth holds and the eleventh rises again.
        // These values are exact in binary, so they can be compared without a tolerance.
        for (int i = 0; i < 11; i++) { w.Frame(1f / 32f); ys.Add(o.Transform.LocalPosition.Y); }
        Assert.Equal(new[] { 1.03125f, 1.0625f, 1.09375f, 1.125f, 1.125f, 1.09375f, 1.0625f, 1.03125f, 1f, 1f, 1.03125f }, ys);
        // The bobbing may change only the height; the other two coordinates keep their starting
        // values.
        Assert.Equal((2f, 3f), (o.Transform.LocalPosition.X, o.Transform.LocalPosition.Z));
    }
}
