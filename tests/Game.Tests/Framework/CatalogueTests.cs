/*
 * Guards the event catalogue, which is generated from a text table and checked in. One group of
 * tests runs the generator against the table and compares its output with the files on disk;
 * another uses reflection to confirm that events, interfaces and message classes agree in name,
 * number and attribute. The rest check message defaults and the objects that hold a message for
 * later sending. Since the links between these types rest on naming patterns, renaming an event
 * touches its interface, its method and its message class together.
 */
using System.Reflection;
using Thessarine.Framework;
using Thessarine.Tools;

namespace Thessarine.Game.Tests.Framework;

public class CatalogueTests : BusFixture
{
    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the nearest folder holding the solution file. Passing
        // the root of the drive makes dir null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Thessarine.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Thessarine.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void CheckedInCatalogueMatchesWhatTheTableGenerates()
    {
        var root = RepositoryRoot();
        var table = File.ReadAllText(Path.Combine(root, EventCatalogueGenerator.TablePath));
        // The comparison is exact, line endings included. Files the generator no longer produces
        // are not looked for, as only its present output is walked.
        foreach (var (name, text) in EventCatalogueGenerator.Generate(table))
        {
            var path = Path.Combine(root, EventCatalogueGenerator.OutputFolder, name);
            Assert.True(File.Exists(path), $"{path} is missing: run dotnet run --project tools/EventGen");
            Assert.True(text == File.ReadAllText(path), $"{path} is stale: run dotnet run --project tools/EventGen");
        }
    }

    /// <summary>
    /// The rows break one rule each: value 2 follows 0 with 1 skipped, name A appears twice, Q is
    /// not an accepted kind, and the field is the single word int. Only the quoted fragment of the
    /// message is compared.
    /// </summary>
    [Theory]
    [InlineData("0|A|B||auto\n2|B|B||auto", "value 2")]
    [InlineData("0|A|B||auto\n1|A|B||auto", "listed twice")]
    [InlineData("0|A|Q||auto", "kind 'Q'")]
    [InlineData("0|A|B|int|auto", "field 'int'")]
    public void TableMistakesAreReportedWithTheirLine(string table, string expected)
    {
        var error = Assert.Throws<FormatException>(() => EventCatalogueGenerator.Parse(table));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void EnumerationsHaveTheirFixedValues()
    {
        // GetValues returns members sorted by value, so this holds only if the numbers run from 0
        // to 150 without a gap or a repeat.
        Assert.Equal(Enumerable.Range(0, 151), Enum.GetValues<TOLVEK.Events>().Select(e => (int)e));
        Assert.Equal(Enumerable.Range(0, 63), Enum.GetValues<TOLVEK.Entity>().Select(e => (int)e));
        // The range alone would still pass if names swapped numbers, so a few names are tied to
        // their values here.
        Assert.Equal(29, (int)TOLVEK.Events.UpdateResource);
        Assert.Equal(115, (int)TOLVEK.Events.CreateLevelPrefab);
        Assert.Equal(150, (int)TOLVEK.Events.PlayerCanControlMove);
        Assert.Equal(0, (int)TOLVEK.Entity.UISimpleLoadingScreen);
        Assert.Equal(62, (int)TOLVEK.Entity.GoEntityColumn);
    }

    [Fact]
    public void EveryEventHasOneInterfaceWhoseMethodNamesThatEvent()
    {
        var game = typeof(TOLVEK).Assembly;
        foreach (var ev in Enum.GetValues<TOLVEK.Events>())
        {
            // Types are found by name: CellOpen needs an interface ICellOpen with the single
            // method I_CellOpen, marked with that same event.
            var iface = game.GetType("Thessarine.Framework.I" + ev);
            Assert.True(iface is { IsInterface: true }, $"I{ev} missing");
            Assert.Contains(typeof(IEventBase), iface!.GetInterfaces());
            // Reflection on an interface lists its own methods and not those of the interfaces it
            // extends, so the base interface does not affect the count.
            var method = Assert.Single(iface.GetMethods());
            Assert.Equal("I_" + ev, method.Name);
            Assert.Equal(typeof(void), method.ReturnType);
            Assert.Equal(typeof(object), Assert.Single(method.GetParameters()).ParameterType);
            Assert.Equal(ev, method.GetCustomAttribute<TOLVEKEventAttribute>()!.eventType);
        }
    }

    [Fact]
    public void MessageClassesExistForAllButThreeEventsAndKnowTheirOwnEvent()
    {
        var game = typeof(TOLVEK).Assembly;
        var missing = new List<TOLVEK.Events>();
        foreach (var ev in Enum.GetValues<TOLVEK.Events>())
        {
            var type = game.GetType("Thessarine.Framework." + ev + "_Message");
            if (type == null) { missing.Add(ev); continue; }
            // Message classes outside the base type carry no event of their own to compare, so
            // their existence is all that is checked.
            if (!typeof(TOLVEKBaseMessage).IsAssignableFrom(type)) continue;
            // Every constructor of a message that knows its event must set that event.
            foreach (var ctor in type.GetConstructors())
            {
                // Builds placeholder arguments, zeroed values for value types and null for the
                // others. A message constructor must therefore accept null for its reference
                // parameters, or this test fails.
                var args = ctor.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
                var message = (TOLVEKBaseMessage)ctor.Invoke(args);
                Assert.True(ev == message.MessageEvent, $"{type.Name}{ctor} sets {message.MessageEvent}");
            }
        }
        // The missing events are collected in enum order, so the expected list has to follow that
        // order too.
        Assert.Equal(new[] { TOLVEK.Events.EntityDestroy, TOLVEK.Events.SetTutorialHintEndPosition, TOLVEK.Events.SetTutorialHintStartPosition }, missing);
    }

    [Fact]
    public void FieldsAreDeclaredInCatalogueOrder()
    {
        // DeclaredOnly leaves out inherited fields, so a message derived from another lists just
        // what it adds itself.
        static string[] Fields(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "DelayTime", "TickTime", "Message", "MessageTick", "IgnorePause", "TimerId" }, Fields(typeof(SetTimer_Message)));
        Assert.Equal(new[] { "InputType", "StartViewRay", "DragViewRay", "DragLength", "Direction", "CurrentInput" }, Fields(typeof(PlayerInput_Message)));
        Assert.Equal(new[] { "Entity", "CustomData" }, Fields(typeof(EntityMessage)));
    }

    [Fact]
    public void EntityMessagesAlwaysCarryCustomData()
    {
        // Null custom data, or none at all, must be replaced by an object whose id is -1, so
        // receivers can read CustomId without a null check. A given id such as 4 passes through
        // unchanged.
        Assert.Equal(-1, new EntityMessage(TOLVEK.Entity.UIGameScreen, null, TOLVEK.Events.EntityDestroy).CustomData.CustomId);
        Assert.Equal(-1, new EntityMessage(TOLVEK.Entity.UIGameScreen, TOLVEK.Events.EntityDestroy).CustomData.CustomId);
        Assert.Equal(-1, new EntitySetActive_Message(TOLVEK.Entity.UIGameScreen, true, null).CustomData.CustomId);
        Assert.Equal(4, new EntitySetActive_Message(TOLVEK.Entity.UIGameScreen, true, new EntityCustomData(4)).CustomData.CustomId);
        Assert.Equal(-1, new EntityCustomData().CustomId);
    }

    [Fact]
    public void ConstructorDefaultsOfTheSpecialMessages()
    {
        Assert.Equal(UISetColor_Message.TypeColor.Normal, new UISetColor_Message(TOLVEK.Entity.UITextLevelName, Thessarine.Engine.Color.White, null).ColorType);
        // Names a single counter, yet the dictionary must hold all three kinds: SwipeUpCount gets
        // 3 and WalkCellCount is filled in with 0, so lookups need no check for a missing key.
        var stage = new TutorialStage_Message(TutorialStage_Message.TutorialStage_MessageType.SwipeUpCount, 3);
        Assert.Equal(3, stage.Values.Count);
        Assert.Equal(0, stage.Values[TutorialStage_Message.TutorialStage_MessageType.WalkCellCount]);
        Assert.Equal(3, stage.Values[TutorialStage_Message.TutorialStage_MessageType.SwipeUpCount]);
        Assert.Equal(-1, new UIGridSetOpened_Message(TOLVEK.Entity.UIGameScreen, new List<int> { 1 }, null).OpenedElement);
        Assert.Equal(7, new ChangeEnemyDamage_Message(7, 2f).Id);
    }

    /// <summary>
    /// Collects two events in one list, so the order and number of deliveries can be compared
    /// across both.
    /// </summary>
    private sealed class Counter : ICellOpen, IGateOpen
    {
        public readonly List<object?> Received = new();
        public void I_CellOpen(object? data) => Received.Add(data);
        public void I_GateOpen(object? data) => Received.Add(data);
    }

    [Fact]
    public void DeferredMessagesAreSentOnce()
    {
        var counter = new Counter();
        TOLVEK.AddAllInterfaceListeners(counter);
        var payload = new CellOpen_Message();

        var once = new TOLVEKMessage(TOLVEK.Events.CellOpen, payload);
        Assert.Equal(TOLVEK.Events.CellOpen, once.Event);
        Assert.Same(payload, once.Object);
        once.EmitEvent();
        // The second call must do nothing: the payload appears once in the list below.
        once.EmitEvent();
        Assert.Equal(new object?[] { payload }, counter.Received);

        counter.Received.Clear();
        // Whichever outcome is sent first uses up the whole object. Here "done" goes out and the
        // later fail and complete calls are ignored; the next object sends "failed" and then
        // ignores complete.
        var completeFirst = new TOLVEKADMessage(TOLVEK.Events.CellOpen, TOLVEK.Events.GateOpen, "done", "failed");
        completeFirst.EmitCompleteEvent();
        completeFirst.EmitFailEvent();
        completeFirst.EmitCompleteEvent();
        var failFirst = new TOLVEKADMessage(TOLVEK.Events.CellOpen, TOLVEK.Events.GateOpen, "done", "failed");
        failFirst.EmitFailEvent();
        failFirst.EmitCompleteEvent();
        Assert.Equal(new object?[] { "done", "failed" }, counter.Received);
    }
}
