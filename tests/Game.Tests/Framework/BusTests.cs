/*
 * Pins down the delivery rules of the static event bus and the filtering of its log. Listeners
 * join either a global route per event or, for entities, also a route per entity id, and the Emit
 * overload decides which route a message takes. Most checks register small handlers that write to
 * one shared journal, emit, and compare the journal as a whole, so order, omissions and repeats
 * all show. The base fixture resets the bus around each test, which is why handler counts can be
 * compared with exact numbers.
 */
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Framework;

/// <summary>An entity that notes whether each text message it gets is addressed to it.</summary>
public sealed class JournalEntity : TOLVEKEntity, IUISetText
{
    /// <summary>
    /// Stays null unless a test sets it; the entity then still receives messages but records
    /// nothing.
    /// </summary>
    public List<string>? Journal;
    public void I_UISetText(object? data) =>
        Journal?.Add($"{Name}:{(data is UISetText_Message m && CheckProperties(m) ? "accepted" : "discarded")}");
}

/// <summary>
/// Names CellOpen on its own method, as ICellOpen does, so a class implementing both claims one
/// event twice.
/// </summary>
public interface IAnotherCellOpen : IEventBase
{
    [TOLVEKEvent(TOLVEK.Events.CellOpen)]
    void I_AlsoCellOpen(object? data);

    /// <summary>
    /// Carries no event attribute, so the bus has nothing to bind it to, although its signature is
    /// that of a handler.
    /// </summary>
    void NotAHandler(object? data);
}

public class BusTests : BusFixture
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// Not an entity, so it can be reached by the global route only and has no address to check a
    /// message against.
    /// </summary>
    private sealed class PlainTextHandler(List<string> journal) : IUISetText
    {
        public void I_UISetText(object? data) => journal.Add("plain");
    }

    /// <summary>
    /// The id, custom data and journal are set before Init because Init puts the entity on the bus,
    /// under the id it has at that moment.
    /// </summary>
    private JournalEntity Entity(World world, string name, TOLVEK.Entity id, int customId = -1)
    {
        var e = world.CreateObject(name).Add<JournalEntity>();
        e.Entity = id;
        e.CustomData = new EntityCustomData(customId);
        e.Journal = _journal;
        e.Init();
        return e;
    }

    [Fact]
    public void EntityMessageTakesTheRouteOfTheOverloadItIsEmittedThrough()
    {
        var world = new World();
        Entity(world, "game", TOLVEK.Entity.UIGameScreen);
        Entity(world, "start", TOLVEK.Entity.UIStartScreen);
        TOLVEK.AddAllInterfaceListeners(new PlainTextHandler(_journal));
        var message = new UISetText_Message(TOLVEK.Entity.UIGameScreen, "hi", null);

        // The cast picks the overload at compile time. Sent as a base message it goes to all
        // listeners of the event, and the start screen has to reject it by checking the address.
        TOLVEK.Emit((TOLVEKBaseMessage)message);
        Assert.Equal(new[] { "game:accepted", "start:discarded", "plain" }, _journal);

        _journal.Clear();
        TOLVEK.Emit(message);
        Assert.Equal(new[] { "game:accepted" }, _journal);

        _journal.Clear();
        // The entity passed explicitly wins over the one inside the message: nobody listens as
        // UIFailScreen, so even the game screen named in the message hears nothing.
        TOLVEK.Emit(TOLVEK.Events.UISetText, TOLVEK.Entity.UIFailScreen, message);
        Assert.Empty(_journal);
    }

    [Fact]
    public void HandlersRunInRegistrationOrderAndReRegisteringMovesToTheEnd()
    {
        var (a, b, c) = (new Recorder("a", _journal), new Recorder("b", _journal), new Recorder("c", _journal));
        TOLVEK.AddAllInterfaceListeners(a);
        TOLVEK.AddAllInterfaceListeners(b);
        TOLVEK.AddAllInterfaceListeners(c);
        // Leaving gives up the place in the list: a, b, c becomes b, c, and joining again makes it
        // b, c, a.
        TOLVEK.RemoveAllInterfaceListeners(a);
        TOLVEK.AddAllInterfaceListeners(a);

        TOLVEK.Emit(TOLVEK.Events.UpdateResource, null);
        Assert.Equal(new[] { "b:UpdateResource", "c:UpdateResource", "a:UpdateResource" }, _journal);
    }

    [Fact]
    public void AnEmissionWalksTheListAsItWasWhenItBegan()
    {
        var (a, b, late) = (new Recorder("a", _journal), new Recorder("b", _journal), new Recorder("late", _journal));
        // Changes the list in the middle of an emission. The removed b must still be called and
        // the added one must wait, so a running emission needs a list that these edits do not
        // touch.
        a.OnUpdateResource = _ =>
        {
            TOLVEK.RemoveAllInterfaceListeners(b);
            TOLVEK.AddAllInterfaceListeners(late);
        };
        TOLVEK.AddAllInterfaceListeners(a);
        TOLVEK.AddAllInterfaceListeners(b);

        TOLVEK.Emit(TOLVEK.Events.UpdateResource, null);
        Assert.Equal(new[] { "a:UpdateResource", "b:UpdateResource" }, _journal);

        _journal.Clear();
        a.OnUpdateResource = null;
        TOLVEK.Emit(TOLVEK.Events.UpdateResource, null);
        Assert.Equal(new[] { "a:UpdateResource", "late:UpdateResource" }, _journal);
    }

    [Fact]
    public void NestedEmissionCompletesBeforeTheNextHandlerAndOutFieldsReachTheEmitter()
    {
        var (a, b) = (new Recorder("a", _journal), new Recorder("b", _journal));
        // Writes a result into the message and emits a second event from inside the handler. Both
        // CellOpen entries must land before b sees UpdateResource, as emission is a plain nested
        // call and not a queue.
        a.OnUpdateResource = data =>
        {
            ((UpdateResource_Message)data!).Count = 42;
            TOLVEK.Emit(TOLVEK.Events.CellOpen, null);
        };
        TOLVEK.AddAllInterfaceListeners(a);
        TOLVEK.AddAllInterfaceListeners(b);
        var message = new UpdateResource_Message();

        TOLVEK.Emit(TOLVEK.Events.UpdateResource, message);
        Assert.Equal(new[] { "a:UpdateResource", "a:CellOpen", "b:CellOpen", "b:UpdateResource" }, _journal);
        Assert.Equal(42, message.Count);
    }

    [Fact]
    public void AThrowingHandlerStopsTheRestAndReachesTheEmitter()
    {
        var (a, b) = (new Recorder("a", _journal), new Recorder("b", _journal));
        a.OnUpdateResource = _ => throw new InvalidOperationException("boom");
        TOLVEK.AddAllInterfaceListeners(a);
        TOLVEK.AddAllInterfaceListeners(b);

        // Assert.Throws accepts only this exact type, so the bus must let the handler's exception
        // through without wrapping it in another.
        Assert.Throws<InvalidOperationException>(() => TOLVEK.Emit(TOLVEK.Events.UpdateResource, null));
        Assert.Equal(new[] { "a:UpdateResource" }, _journal);
    }

    [Fact]
    public void RemovalIsCompleteAndIdempotent()
    {
        var a = new Recorder("a", _journal);
        TOLVEK.AddAllInterfaceListeners(a);
        TOLVEK.AddAllInterfaceListeners(a); // ignored: one registration at a time
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("already registered"));
        TOLVEK.Emit(TOLVEK.Events.CellOpen, null);
        Assert.Equal(new[] { "a:CellOpen" }, _journal);

        TOLVEK.RemoveAllInterfaceListeners(a);
        // The second removal finds nothing registered and must pass quietly, so callers may
        // unsubscribe twice, for instance on both hiding and destruction.
        TOLVEK.RemoveAllInterfaceListeners(a);
        TOLVEK.Emit(TOLVEK.Events.CellOpen, null);
        TOLVEK.Emit(TOLVEK.Events.UpdateResource, null);
        Assert.Equal(new[] { "a:CellOpen" }, _journal);
        Assert.Equal(0, TOLVEK.GlobalHandlerCount(TOLVEK.Events.CellOpen));
    }

    [Fact]
    public void RemoveListenerTakesTheLastEqualCallback()
    {
        var list = new TOLVEKEvent();
        var a = new Recorder("a", _journal);
        var b = new Recorder("b", _journal);
        Action<object?> ca = a.I_CellOpen, cb = b.I_CellOpen;
        list.AddListener(ca);
        list.AddListener(cb);
        // Converting the method again makes an equal delegate with the same target and method, so
        // the list now holds a, b, a.
        list.AddListener(a.I_CellOpen);
        // Searching from the end leaves a, b. Taking the first match instead would leave b, a and
        // change the order of calls.
        list.RemoveListener(a.I_CellOpen);
        // Same method but another target, so the delegates are unequal and the list must stay as
        // it is.
        list.RemoveListener(new Recorder("stranger", _journal).I_CellOpen);
        Assert.Equal(new[] { ca, cb }, list.Action);
    }

    private sealed class TwoCellOpenHandlers(List<string> journal) : ICellOpen, IAnotherCellOpen
    {
        public void I_CellOpen(object? data) => journal.Add("first");
        public void I_AlsoCellOpen(object? data) => journal.Add("second");
        public void NotAHandler(object? data) => journal.Add("never");
    }

    [Fact]
    public void TwoMethodsNamingOneEventLogTheErrorAndOnlyTheFirstIsKept()
    {
        // IAnotherCellOpen is declared in this test assembly, so the bus has to be told to look
        // there for handler interfaces before the listener is added.
        TOLVEK.AddHandlerAssembly(typeof(BusTests).Assembly);
        var both = new TwoCellOpenHandlers(_journal);
        TOLVEK.AddAllInterfaceListeners(both);

        var line = Assert.Single(LogLines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("Error: Don't use one ENUM in several Interface Methods!!! Enum: CellOpen", line.Message);
        TOLVEK.Emit(TOLVEK.Events.CellOpen, null);
        // One entry shows that neither the second claimant nor the method without an attribute was
        // called.
        Assert.Single(_journal);

        TOLVEK.RemoveAllInterfaceListeners(both);
        Assert.Equal(0, TOLVEK.GlobalHandlerCount(TOLVEK.Events.CellOpen));
    }

    [Fact]
    public void EmissionLineIsLoggedAtEventsImportanceOnlyWhenAListExists()
    {
        LogSystem.LogImportanceParam = LogSystem.LogImportance.events;
        // The threshold is low enough for emission lines here, so the silence comes from GateOpen
        // having no list and not from filtering.
        TOLVEK.Emit(TOLVEK.Events.GateOpen, null); // never handled: nothing at all
        Assert.Empty(LogLines.Lines);

        var a = new Recorder("a", _journal);
        TOLVEK.AddAllInterfaceListeners(a);
        // Removing the last listener empties the list but does not drop it, which is what makes
        // the next emission log a line without calling anyone.
        TOLVEK.RemoveAllInterfaceListeners(a);
        TOLVEK.Emit(TOLVEK.Events.CellOpen, null); // list exists but is empty
        Assert.Equal(("Emmiting event:CellOpen", LogLevel.Info), (Assert.Single(LogLines.Lines).Message, LogLines.Lines[0].Level));
        Assert.Empty(_journal);

        LogLines.Lines.Clear();
        LogSystem.LogImportanceParam = LogSystem.LogImportance.unimportant;
        TOLVEK.Emit(TOLVEK.Events.CellOpen, null);
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void CreateLevelMessageGoesWhereverItsExplicitEventSays()
    {
        var prefab = new List<object?>();
        var level = new List<object?>();
        TOLVEK.AddAllInterfaceListeners(new LevelFactory(prefab, level));
        var message = new CreateLevel_Message(2);

        // The event given explicitly overrides the one the message carries, so the same object
        // reaches the two handlers in turn.
        TOLVEK.Emit(TOLVEK.Events.CreateLevelPrefab, message);
        Assert.Equal(new object?[] { message }, prefab);
        Assert.Empty(level);
        TOLVEK.Emit(message); // its own event: CreateLevel
        Assert.Equal(new object?[] { message }, level);
    }

    private sealed class LevelFactory(List<object?> prefab, List<object?> level) : ICreateLevelPrefab, ICreateLevel
    {
        public void I_CreateLevelPrefab(object? data) => prefab.Add(data);
        public void I_CreateLevel(object? data) => level.Add(data);
    }

    [Fact]
    public void AnEntityWhoseIdChangedAfterRegisteringIsStillRemovedFromItsEntityRoute()
    {
        var world = new World();
        var e = Entity(world, "game", TOLVEK.Entity.UIGameScreen);
        Assert.Equal(1, TOLVEK.EntityHandlerCount(TOLVEK.Entity.UIGameScreen, TOLVEK.Events.UISetText));
        // Changing the id does not move the registration. Unsubscribe must therefore use the id it
        // was registered under; going by the current one would leave the handler behind on
        // UIGameScreen.
        e.Entity = TOLVEK.Entity.UIStartScreen;
        e.Unsubscribe();
        Assert.Equal(0, TOLVEK.EntityHandlerCount(TOLVEK.Entity.UIGameScreen, TOLVEK.Events.UISetText));
        TOLVEK.Emit(new UISetText_Message(TOLVEK.Entity.UIGameScreen, "x", null));
        Assert.Empty(_journal);
    }

    [Fact]
    public void EmissionAllocatesNothingOnEitherRoute()
    {
        var world = new World();
        var counters = new List<CountingEntity>();
        for (var i = 0; i < 5; i++)
        {
            var e = world.CreateObject("e" + i).Add<CountingEntity>();
            e.Entity = TOLVEK.Entity.UIGameScreen;
            e.Init();
            counters.Add(e);
        }
        var entityMessage = new UISetText_Message(TOLVEK.Entity.UIGameScreen, "x", null);
        var message = new CellOpen_Message();
        // One warm-up emission on each path, so that first-use work such as filling caches is over
        // before allocations are measured.
        TOLVEK.Emit(entityMessage);
        TOLVEK.Emit((TOLVEKBaseMessage)entityMessage);
        TOLVEK.Emit(message);

        // Counts this thread only, so work on other threads cannot disturb the comparison with
        // zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            TOLVEK.Emit(entityMessage);
            TOLVEK.Emit((TOLVEKBaseMessage)entityMessage);
            TOLVEK.Emit(message);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Warm-up plus loop makes 1001 rounds. A round delivers the text twice, once by each
        // route, giving 2 x 1001 = 2002 texts, and the cell event once, giving 1001.
        Assert.All(counters, c => Assert.Equal((2002, 1001), (c.Texts, c.Cells))); // the handlers did run
    }
}

/// <summary>
/// Counts in plain integers because adding strings to a journal would allocate and spoil the
/// measurement.
/// </summary>
public sealed class CountingEntity : TOLVEKEntity, IUISetText, ICellOpen
{
    public int Texts, Cells;
    public void I_UISetText(object? data) { if (data is UISetText_Message m && CheckProperties(m)) Texts++; }
    public void I_CellOpen(object? data) => Cells++;
}

public class LogSystemTests : BusFixture
{
    [Fact]
    public void ThresholdFiltersByImportanceAndTypeChoosesTheLevel()
    {
        // Below the fixture's threshold of unimportant, so it is missing from the expected lines.
        // Importance decides whether a line is written, and the notification type decides only its
        // level.
        LogSystem.Log("quiet", LogSystem.LogImportance.events);
        LogSystem.Log("plain");
        LogSystem.Log("careful", LogSystem.NotificationType.Warning);
        LogSystem.Log("bad", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        Assert.Equal(new[] { ("plain", LogLevel.Info), ("careful", LogLevel.Warning), ("bad", LogLevel.Error) },
            LogLines.Lines.Select(l => (l.Message, l.Level)));

        LogLines.Lines.Clear();
        // This threshold lets nothing through, not even an error of the highest importance used
        // here.
        LogSystem.LogImportanceParam = LogSystem.LogImportance.none;
        LogSystem.Log("bad", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
        Assert.Empty(LogLines.Lines);
    }
}
