/*
 * Tests three UI components on hand-built objects in a bare World, without content or screens.
 * Each test adds a component and its entity through the Entity helper, sends messages on the bus,
 * advances time with Frames and reads the component back. The scroll test goes the other way: it
 * moves a view and reads what ScrollLog heard. The log is registered on the shared bus in the
 * constructor and must be removed again in Dispose.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Particles;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.UI;

/// <summary>The easing scrollbar, the UI particle effect and the scroll relay, each on a small tree of its own.</summary>
public class UiKitTests : BusFixture
{
    private readonly World _world = new();
    private readonly ScrollLog _log = new();
    /// <summary>
    /// Returns the log's own list, so clearing it resets what has been heard.
    /// </summary>
    private List<ScrollUpdate_Message> _scrolls => _log.Seen;

    public UiKitTests() => TOLVEK.AddAllInterfaceListeners(_log);

    private sealed class ScrollLog : IScrollUpdate
    {
        public readonly List<ScrollUpdate_Message> Seen = new();
        public void I_ScrollUpdate(object? data)
        {
            if (data is ScrollUpdate_Message m) Seen.Add(m);
        }
    }

    /// <summary>
    /// The default frame is 0.05 s, so 5 frames make 0.25 s; the expected values in the scrollbar
    /// test depend on it.
    /// </summary>
    private void Frames(int n, float dt = 0.05f)
    {
        for (int i = 0; i < n; i++) _world.Step(dt);
    }

    /// <summary>
    /// The ids are set before Init, so the entity starts with its full identity. The tests share
    /// one entity value, which leaves the custom id to tell receivers apart.
    /// </summary>
    private static T Entity<T>(SceneObject o, int customId) where T : TOLVEKUIEntity, new()
    {
        var e = o.Add<T>();
        e.Entity = TOLVEK.Entity.UIEndScreen;
        e.CustomData = new EntityCustomData(customId);
        e.Init();
        return e;
    }

    [Fact]
    public void A_scrollbar_eases_to_what_it_is_sent_jumps_when_forced_and_ignores_other_ids()
    {
        var o = _world.CreateObject("Bar");
        o.Add<RectLayout>();
        var bar = o.Add<Scrollbar>();
        var entity = Entity<TOLVEKUIEntityScrollbar>(o, 3);
        entity.FillLerpSpeed = 2f;

        TOLVEK.Emit(new UIFillAmount_Message(TOLVEK.Entity.UIEndScreen, 1f, false, new EntityCustomData(3)));
        Frames(5); // a quarter second at speed 2: half-way
        Assert.Equal(0.5f, bar.Value, 3);
        // A move takes 1 / speed = 0.5 s whatever its length. Going from 0.5 to 0, the bar is at
        // 0.25 after a quarter second, where a fixed rate of 2 per second would already have
        // reached 0.
        TOLVEK.Emit(new UIFillAmount_Message(TOLVEK.Entity.UIEndScreen, 0f, false, new EntityCustomData(3)));
        Frames(5);
        Assert.Equal(0.25f, bar.Value, 3); // the second move starts from where the first had got to
        Frames(10);
        Assert.Equal(0f, bar.Value, 3);

        // The third argument forces the value, so it is read back with no frame in between.
        TOLVEK.Emit(new UIFillAmount_Message(TOLVEK.Entity.UIEndScreen, 0.8f, true, new EntityCustomData(3)));
        Assert.Equal(0.8f, bar.Value, 3);
        // The first message has the wrong custom id and the second the wrong entity. Both are
        // forced, so either would show at once if it were accepted; a receiver has to match on
        // both.
        TOLVEK.Emit(new UIFillAmount_Message(TOLVEK.Entity.UIEndScreen, 0.1f, true, new EntityCustomData(4)));
        TOLVEK.Emit(new UIFillAmount_Message(TOLVEK.Entity.UIButtonSaveData, 0.1f, true, new EntityCustomData(3)));
        Frames(2);
        Assert.Equal(0.8f, bar.Value, 3);
    }

    [Fact]
    public void A_particle_effect_plays_and_stops_by_message()
    {
        var o = _world.CreateObject("Sparks");
        // Kept inactive while it is set up, so that PlayOnEnable is already off when the object is
        // enabled.
        o.SetActive(false);
        var ps = o.Add<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = true;
        ps.EmissionRate = 40f;
        o.SetActive(true);
        Entity<TOLVEKUIEntityParticleSystem>(o, 9);
        Frames(4);
        Assert.Equal(0, ps.ParticleCount);

        // Custom id -1 addresses the effect although its own id is 9, whereas the stop sent to 8
        // below is ignored.
        TOLVEK.Emit(new EntityParticleSystemPlay_Message(TOLVEK.Entity.UIEndScreen, new EntityCustomData(-1)));
        Frames(4);
        Assert.True(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
        TOLVEK.Emit(new EntityParticleSystemStop_Message(TOLVEK.Entity.UIEndScreen, new EntityCustomData(8)));
        Assert.True(ps.IsEmitting); // not its id
        TOLVEK.Emit(new EntityParticleSystemStop_Message(TOLVEK.Entity.UIEndScreen, new EntityCustomData(9)));
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void The_scroll_relay_reports_every_move_with_the_contents_position_and_its_id_until_it_goes()
    {
        var canvas = _world.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var o = _world.CreateObject("List", canvas.Transform);
        o.Add<RectLayout>().SizeDelta = new Vector2(200, 200);
        var view = o.Add<ScrollView>();
        var content = _world.CreateObject("Content", o.Transform).Add<RectLayout>();
        content.SizeDelta = new Vector2(200, 800);
        view.Content = content;
        var relay = Entity<TOLVEKUIScrollEntity>(o, 12);
        Frames(1);
        // Drops what was reported during start-up, so that Assert.Single counts the one move
        // below.
        _scrolls.Clear();

        view.MoveContent(new Vector2(0, 120));
        var m = Assert.Single(_scrolls);
        Assert.Equal(12, m.ScrollId);
        Assert.Equal(content.AnchoredPosition, m.NewPosition);

        // The step lets the destruction take effect. The view can still be called through its C#
        // reference, and that move must no longer reach the bus.
        o.Destroy();
        Frames(1);
        _scrolls.Clear();
        view.MoveContent(new Vector2(0, 40));
        Assert.Empty(_scrolls);
    }

    public override void Dispose()
    {
        TOLVEK.RemoveAllInterfaceListeners(_log);
        base.Dispose();
    }
}
