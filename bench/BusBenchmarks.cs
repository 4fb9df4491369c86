/*
 * Measures a static message bus with ten receivers on each of two routes, and the cost of adding
 * and removing a listener. Setup fills the bus once and builds both messages, so the emit
 * benchmarks time nothing but the Emit call. The handlers only bump a counter, which keeps their
 * own work small beside the dispatch.
 */
using BenchmarkDotNet.Attributes;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Bench;

/// <summary>Emission to ten handlers on each route, and registering an object with ten handler interfaces.</summary>
[MemoryDiagnoser]
public class BusBenchmarks
{
    public sealed class TextEntity : TOLVEKEntity, IUISetText
    {
        public int Count;
        /// <summary>
        /// Counts only when the message has the right type and CheckProperties accepts it, so that
        /// filter is part of the entity route's measured cost.
        /// </summary>
        public void I_UISetText(object? data) { if (data is UISetText_Message m && CheckProperties(m)) Count++; }
    }

    public sealed class TenHandlers : IUpdate, ILateUpdate, IFixedUpdate, ICellOpen, IGateOpen, IUpdateResource, IGamePause,
        ISetTimer, IRemoveTimer, IGetTimerProgress
    {
        public int Count;
        public void I_Update(object? data) => Count++;
        public void I_LateUpdate(object? data) => Count++;
        public void I_FixedUpdate(object? data) => Count++;
        public void I_CellOpen(object? data) => Count++;
        public void I_GateOpen(object? data) => Count++;
        public void I_UpdateResource(object? data) => Count++;
        public void I_GamePause(object? data) => Count++;
        public void I_SetTimer(object? data) => Count++;
        public void I_RemoveTimer(object? data) => Count++;
        public void I_GetTimerProgress(object? data) => Count++;
    }

    private UISetText_Message _entityMessage = null!;
    private CellOpen_Message _globalMessage = null!;
    private TenHandlers _registrant = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The bus is static, so listeners left from earlier use would add to the ten expected
        // here.
        TOLVEK.ResetForTests();
        var world = new World();
        for (var i = 0; i < 10; i++)
        {
            var e = world.CreateObject("e" + i).Add<TextEntity>();
            // The same entity value goes into _entityMessage below.
            e.Entity = TOLVEK.Entity.UIGameScreen;
            e.Init();
            TOLVEK.AddAllInterfaceListeners(new TenHandlers());
        }
        _entityMessage = new UISetText_Message(TOLVEK.Entity.UIGameScreen, "x", null);
        _globalMessage = new CellOpen_Message();
        _registrant = new TenHandlers();
        TOLVEK.AddAllInterfaceListeners(_registrant); // plan the type once, as the first registration does
        // Taken off again so that the global route reaches the ten handlers from the loop and not
        // eleven.
        TOLVEK.RemoveAllInterfaceListeners(_registrant);
    }

    [Benchmark(Description = "Emit to 10 handlers, global route")]
    public void EmitGlobal() => TOLVEK.Emit(_globalMessage);

    [Benchmark(Description = "Emit to 10 handlers, entity route")]
    public void EmitEntity() => TOLVEK.Emit(_entityMessage);

    [Benchmark(Description = "Register and remove one object with 10 handler interfaces")]
    public void RegisterAndRemove()
    {
        // Added and removed in one call, so each invocation finds the same listeners as the one
        // before and the bus doesn't grow.
        TOLVEK.AddAllInterfaceListeners(_registrant);
        TOLVEK.RemoveAllInterfaceListeners(_registrant);
    }
}
