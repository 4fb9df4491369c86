/*
 * Moves a hero onto pickup crystals in a small physics world and checks what the touch does to the
 * balance, the crystal's record, the save and the sound. The constructor parks the hero at x = 20,
 * out of reach of the crystals near the origin, and makes one flight controller that the crystals
 * of a test share. A test builds crystals with the helper, reads the balance, writes the hero's
 * position and then steps the world, since contact is noticed only in a step. Results are compared
 * with the earlier reading, so the starting balance does not matter.
 */
using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Physics;
using Thessarine.Feedback;
using Thessarine.Game.Tests.Strike;
using Thessarine.Player;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Game.Tests.Mining;

public sealed class ResourceDisposableTests : IDisposable
{
    private readonly StrikeWorld _w = new();
    private readonly FactoryProbe _factory;
    private readonly SceneObject _player;
    private readonly FlyingResourceController _controller;

    public ResourceDisposableTests()
    {
        _factory = new FactoryProbe(_w.World);
        // The first test looks for this name among the playing voices, so the clip has to be
        // registered before a crystal is touched.
        _w.World.Resources.Register(new AudioClip("crystal_pick", 4410, 1, 44100, false));
        AudioData.Forget();
        _player = _w.World.CreateObject("Hero");
        _player.Transform.Position = new Vector3(20, 0, 0);
        _player.Add<SphereCollider>().Radius = 0.5f;
        _player.Add<PlayerMediator>();
        _controller = _w.World.CreateObject("Flights").Add<FlyingResourceController>();
        _w.Steps(3); // the clock moves on from zero, where the controller's pacing refuses everything
    }

    /// <summary>
    /// AudioData is static and outlives the world, so it is cleared both before and after a test.
    /// </summary>
    public void Dispose()
    {
        AudioData.Forget();
        _w.Dispose();
    }

    /// <summary>
    /// Builds an unlocked crystal worth the given count. Its trigger radius of 0.6 and the hero's
    /// 0.5 make contact when the centres are less than 1.1 apart. The record starts as Unlocked so
    /// that a test can see the pickup turn it to Locked.
    /// </summary>
    private ResourceDisposable Crystal(string name, Vector3 at, int count)
    {
        var o = _w.World.CreateObject(name);
        o.Transform.Position = at;
        var trigger = o.Add<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        o.Add<AudioSource>();
        var record = o.Add<EntityData>();
        record.CurrentData.State = UnlockBase.UnlockState.Unlocked;
        var pick = o.Add<ResourceDisposable>();
        pick.CellData = record;
        pick.FlyingResourceController = _controller;
        pick.Resource = new PlayerResourceType(ResourceType.REDCRYSTAL, count);
        pick.SFX = o.Add<SFXEntity>();
        return pick;
    }

    private int Crystals => _w.Balance(ResourceType.REDCRYSTAL);

    [Fact]
    public void Touching_a_crystal_credits_it_at_once_locks_and_saves_its_record_and_plays_its_sound()
    {
        var pick = Crystal("Crystal", new Vector3(0, 0, 5), 3);
        int before = Crystals;
        _player.Transform.Position = new Vector3(0, 0, 5);
        _w.Steps(1);

        Assert.Equal(before + 3, Crystals); // before the view lands
        Assert.Single(_factory.Views);
        Assert.Equal(UnlockBase.UnlockState.Locked, pick.CellData!.CurrentData.State);
        Assert.Equal(before + 3, DataManager.PlayerData.Resources.Single(r => r.Type == ResourceType.REDCRYSTAL).Count);
        Assert.Contains("\"Count\": " + (before + 3), _w.Save.ReadProgressJson());
        Assert.Contains(_w.World.Audio.Voices(), v => v.Clip.Name == "crystal_pick");

        _player.Transform.Position = new Vector3(20, 0, 0); // leaves before the view lands
        // The view has time to land in these steps; had landing paid as well, the balance would be
        // above before + 3.
        _w.Steps(100);
        Assert.Equal(before + 3, Crystals);
    }

    [Fact]
    public void A_crystal_whose_flight_the_pacing_refuses_is_still_credited()
    {
        // Both are touched in one physics step through one controller: its pacing lets one view of a
        // type leave per step, so the second is refused.
        Crystal("A", new Vector3(0, 0, 5), 2);
        // The hero will stand at x = 0.4, which is 0.4 from each centre and within the 1.1 reach
        // of both. Both credits are due, 2 + 5 = 7, though only one view leaves.
        Crystal("B", new Vector3(0.8f, 0, 5), 5);
        int before = Crystals;
        _player.Transform.Position = new Vector3(0.4f, 0, 5);
        _w.Steps(1);

        Assert.Single(_factory.Views);
        Assert.Equal(before + 7, Crystals);
    }

    [Fact]
    public void Entering_again_before_the_crystal_is_hidden_pays_nothing_more()
    {
        Crystal("Crystal", new Vector3(0, 0, 5), 4);
        int before = Crystals;
        // Each round enters and leaves with one step apiece, so there are two separate entries;
        // paying for both would give before + 8.
        for (int i = 0; i < 2; i++)
        {
            _player.Transform.Position = new Vector3(0, 0, 5);
            _w.Steps(1);
            _player.Transform.Position = new Vector3(20, 0, 0);
            _w.Steps(1);
        }
        Assert.Equal(before + 4, Crystals);
    }

    [Fact]
    public void Shapes_without_a_player_take_nothing()
    {
        var pick = Crystal("Crystal", new Vector3(0, 0, 5), 4);
        var stranger = _w.World.CreateObject("Stranger");
        // The stranger has the hero's radius and sits right on the crystal, but carries no
        // PlayerMediator, while the hero stays away at x = 20.
        stranger.Add<TestActor>();
        stranger.Add<SphereCollider>().Radius = 0.5f;
        stranger.Transform.Position = new Vector3(0, 0, 5);
        int before = Crystals;
        _w.Steps(2);
        Assert.Equal(before, Crystals);
        Assert.False(pick.IsTaken);
    }
}
