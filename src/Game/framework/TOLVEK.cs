/*
 * Routes each emission to callbacks that objects expose by implementing handler interfaces derived
 * from IEventBase, whose methods name their event in an attribute. AddHandlerAssembly first learns
 * those interfaces; AddAllInterfaceListeners then plans a type once, binds the object to its
 * handlers and records the delegates, and RemoveAllInterfaceListeners uses that record to undo it.
 * A TOLVEKEntity goes on both routes, any other object on the global one. Emit looks up one list
 * on one route and runs it before returning.
 */
using System.Reflection;

namespace Thessarine.Framework;

/// <summary>The process-wide message bus: a global route keyed by event and an entity route keyed by
/// entity id and event. Delivery is synchronous, in registration order.</summary>
public static partial class TOLVEK
{
    public const int HightPriority = 1;
    public const int MediumPriority = 100;
    public const int LowPriority = 1000;

    /// <summary>
    /// Compares and hashes by the underlying number through typed parameters, so dictionary lookups
    /// during an emission box nothing.
    /// </summary>
    public sealed class EventEnumComparer : IEqualityComparer<Events>
    {
        public bool Equals(Events x, Events y) => (int)x == (int)y;
        public int GetHashCode(Events obj) => (int)obj;
    }

    public sealed class EntityEnumComparer : IEqualityComparer<Entity>
    {
        public bool Equals(Entity x, Entity y) => (int)x == (int)y;
        public int GetHashCode(Entity obj) => (int)obj;
    }

    /// <summary>The callback registered for one event of one object.</summary>
    public readonly record struct ClassMethods(Action<object?> Action);

    /// <summary>What one registered object put on the bus. The entity id is the one it registered
    /// under, so removal finds its entity-route handlers even if its id changed since.</summary>
    private sealed class InstanceRecord
    {
        public readonly Dictionary<Events, ClassMethods> Methods = new(new EventEnumComparer());
        /// <summary>
        /// Null when the object is not a TOLVEKEntity; removal then touches only the global route.
        /// </summary>
        public Entity? RegisteredEntity;
    }

    /// <summary>One handler method of a type: its event (null when the method has no event attribute)
    /// and how to bind an instance to it.</summary>
    private readonly record struct PlannedHandler(Events? Event, Func<object, Action<object?>> Bind);

    private static Dictionary<Events, TOLVEKEvent> _eventList = null!;
    private static Dictionary<Entity, Dictionary<Events, TOLVEKEvent>> _entityEventList = null!;
    private static Dictionary<Type, List<MethodInfo>> _interfaceMethods = null!;
    private static Dictionary<object, InstanceRecord> _instanceMethods = null!;
    private static readonly Type _baseInterfaceType = typeof(IEventBase);
    private static readonly Type _eventAtributeType = typeof(TOLVEKEventAttribute);
    private static readonly Type _actionType = typeof(Action<object?>);

    private static readonly Dictionary<MethodInfo, Func<object, Action<object?>>> _generatedBinders = new();
    private static readonly Dictionary<Type, PlannedHandler[]> _typePlans = new();
    private static readonly HashSet<Assembly> _scannedAssemblies = new();

    static TOLVEK()
    {
        // Each generated binder is keyed by the interface's first method; a method without a
        // binder gets a reflection-made delegate from BinderFor.
        foreach (var binding in GeneratedHandlerTable.Bindings)
            _generatedBinders[binding.Interface.GetMethods()[0]] = binding.Bind;
        // Has to run before the scan, which writes into _interfaceMethods.
        CreateTables();
        AddHandlerAssembly(typeof(TOLVEK).Assembly);
    }

    private static void CreateTables()
    {
        _eventList = new Dictionary<Events, TOLVEKEvent>(new EventEnumComparer());
        _entityEventList = new Dictionary<Entity, Dictionary<Events, TOLVEKEvent>>(new EntityEnumComparer());
        // Kept across a reset: _scannedAssemblies also survives, so AddHandlerAssembly would skip
        // an assembly already scanned and an emptied table would not be refilled.
        _interfaceMethods ??= new Dictionary<Type, List<MethodInfo>>();
        // Identity comparison keeps two objects that call themselves equal as separate
        // registrations, and finds an object even if its hash code changes.
        _instanceMethods = new Dictionary<object, InstanceRecord>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Makes the handler interfaces of an assembly known to the bus. The game's own assembly is
    /// scanned when the bus starts; other assemblies that declare handler interfaces (tests, tools) are
    /// named here explicitly, once.</summary>
    public static void AddHandlerAssembly(Assembly assembly)
    {
        if (!_scannedAssemblies.Add(assembly)) return;
        foreach (var type in assembly.GetTypes())
        {
            if (!type.IsInterface || type == _baseInterfaceType || !_baseInterfaceType.IsAssignableFrom(type)) continue;
            // Inherited methods are left out because Type.GetInterfaces in PlanFor lists the
            // parent interfaces as well, and each brings its own.
            _interfaceMethods[type] = new List<MethodInfo>(type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
        }
        // A cached plan may lack interfaces that have just become known, so plans are rebuilt at
        // the next registration; objects already registered keep the handlers they have.
        _typePlans.Clear();
    }

    /// <summary>
    /// Null throws, while an object already on record is left as it is. An entity must have its
    /// final id by now, as TOLVEKEntity.Init ensures by parsing StringEntity first, because the id
    /// read here decides its entity route.
    /// </summary>
    public static void AddAllInterfaceListeners(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_instanceMethods.ContainsKey(obj))
        {
            // A second registration would leave handlers behind that removal cannot account for.
            LogSystem.Log($"Warning: {obj} is already registered with the bus; the second registration is ignored.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }

        var record = new InstanceRecord();
        var entity = obj as TOLVEKEntity;
        if (entity != null) record.RegisteredEntity = entity.Entity;

        foreach (var handler in PlanFor(obj.GetType()))
        {
            if (handler.Event is not { } eventType) continue;
            // The record holds one callback per event, so the first handler in the plan wins and a
            // later one for the same event is logged and left off both routes.
            if (record.Methods.ContainsKey(eventType))
            {
                LogSystem.Log(string.Format("Error: Don't use one ENUM in several Interface Methods!!! Enum: {0}", eventType),
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
                continue;
            }
            // The same delegate goes into the lists and the record, since removal looks it up by
            // equality.
            var callback = handler.Bind(obj);
            ListFor(_eventList, eventType).AddListener(callback);
            // An entity thus hears the event on either route; one emission uses a single route, so
            // the handler is not called twice.
            if (entity != null) SubscribeEntity(entity, new TOLVEKEventAttribute(eventType), callback);
            record.Methods[eventType] = new ClassMethods(callback);
        }
        _instanceMethods[obj] = record;
    }

    /// <summary>
    /// Uses the id the entity has at the time of the call and adds nothing to its InstanceRecord;
    /// AddAllInterfaceListeners does the recording that removal depends on.
    /// </summary>
    public static void SubscribeEntity(TOLVEKEntity entity, TOLVEKEventAttribute enumValue, Action<object?> act)
    {
        if (!_entityEventList.TryGetValue(entity.Entity, out var map))
        {
            map = new Dictionary<Events, TOLVEKEvent>();
            _entityEventList[entity.Entity] = map;
        }
        ListFor(map, enumValue.eventType).AddListener(act);
    }

    /// <summary>
    /// Works from the record, not from the type's plan. Null or an unregistered object is ignored,
    /// so a repeated call does nothing; lists left empty stay in the tables.
    /// </summary>
    public static void RemoveAllInterfaceListeners(object obj)
    {
        if (obj == null || !_instanceMethods.TryGetValue(obj, out var record)) return;
        Dictionary<Events, TOLVEKEvent>? entityMap = null;
        if (record.RegisteredEntity is { } id) _entityEventList.TryGetValue(id, out entityMap);
        foreach (var (eventType, method) in record.Methods)
        {
            if (_eventList.TryGetValue(eventType, out var list)) list.RemoveListener(method.Action);
            if (entityMap != null && entityMap.TryGetValue(eventType, out var entityList)) entityList.RemoveListener(method.Action);
        }
        _instanceMethods.Remove(obj);
    }

    /// <summary>
    /// Sends on the global route only. An event without a list returns before the log line, so the
    /// log shows nothing for it; data may be null.
    /// </summary>
    public static void Emit(Events type, object? data)
    {
        if (!_eventList.TryGetValue(type, out var list)) return;
        LogSystem.Log(type);
        list.Invoke(data);
    }

    /// <summary>
    /// Has no fallback to the global route. Custom ids are not looked at here, so objects sharing
    /// an id must filter for themselves, as TOLVEKEntity.CheckProperties does.
    /// </summary>
    public static void Emit(Events type, Entity entity, object? data)
    {
        if (!_entityEventList.TryGetValue(entity, out var map) || !map.TryGetValue(type, out var list)) return;
        LogSystem.Log(type);
        list.Invoke(data);
    }

    /// <summary>
    /// The compiler picks this overload by the declared type: an EntityMessage held as
    /// TOLVEKBaseMessage, as in TOLVEKEntity.EntityOnAnimationEvent, goes out on the global route,
    /// where entities compare the id themselves.
    /// </summary>
    public static void Emit(TOLVEKBaseMessage msg)
    {
        if (msg == null) { LogNullMessage(); return; }
        Emit(msg.MessageEvent, (object)msg);
    }

    public static void Emit(EntityMessage msg)
    {
        if (msg == null) { LogNullMessage(); return; }
        Emit(msg.MessageEvent, msg.Entity, msg);
    }

    /// <summary>Forgets the global route and every registration record; the entity route stays.</summary>
    public static void ClearAllEvents()
    {
        // Both tables go together: with the records gone, the same objects can register again
        // instead of being turned away as duplicates.
        _eventList = new Dictionary<Events, TOLVEKEvent>(new EventEnumComparer());
        _instanceMethods = new Dictionary<object, InstanceRecord>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Empties both routes and all records, for tests and benchmarks that need a fresh bus.</summary>
    internal static void ResetForTests() => CreateTables();

    internal static bool IsRegistered(object obj) => _instanceMethods.ContainsKey(obj);

    internal static int GlobalHandlerCount(Events type) => _eventList.TryGetValue(type, out var l) ? l.Action.Count : 0;

    internal static int EntityHandlerCount(Entity entity, Events type) =>
        _entityEventList.TryGetValue(entity, out var m) && m.TryGetValue(type, out var l) ? l.Action.Count : 0;

    /// <summary>
    /// Called when subscribing; Emit looks lists up without creating them, so emitting an unhandled
    /// event adds nothing to the tables.
    /// </summary>
    private static TOLVEKEvent ListFor(Dictionary<Events, TOLVEKEvent> map, Events type)
    {
        if (!map.TryGetValue(type, out var list))
        {
            list = new TOLVEKEvent();
            map[type] = list;
        }
        return list;
    }

    /// <summary>The handler methods of a type, found by reflection the first time the type registers.</summary>
    private static PlannedHandler[] PlanFor(Type type)
    {
        if (_typePlans.TryGetValue(type, out var plan)) return plan;
        var handlers = new List<PlannedHandler>();
        foreach (var iface in type.GetInterfaces())
        {
            if (!_interfaceMethods.TryGetValue(iface, out var methods)) continue;
            // GetInterfaceMap throws for a type that is itself an interface, hence the guard.
            var map = type.IsInterface ? default : type.GetInterfaceMap(iface);
            for (var i = 0; i < methods.Count; i++)
            {
                var method = methods[i];
                // The attribute is read from the interface's method, not from the class that
                // implements it.
                var attribute = (TOLVEKEventAttribute?)method.GetCustomAttribute(_eventAtributeType);
                if (attribute == null) continue;
                handlers.Add(new PlannedHandler(attribute.eventType, BinderFor(method, map)));
            }
        }
        plan = handlers.ToArray();
        _typePlans[type] = plan;
        return plan;
    }

    private static Func<object, Action<object?>> BinderFor(MethodInfo interfaceMethod, InterfaceMapping map)
    {
        if (_generatedBinders.TryGetValue(interfaceMethod, out var generated)) return generated;
        // The two arrays run in parallel: if interfaceMethod sits at index 0, TargetMethods[0] is
        // the class's method for it, explicit implementations included.
        var index = Array.IndexOf(map.InterfaceMethods, interfaceMethod);
        var target = map.TargetMethods[index];
        // The target is found once per plan and only the delegate is made per object. The handler
        // has to fit Action<object?>, or CreateDelegate throws during registration.
        return obj => (Action<object?>)Delegate.CreateDelegate(_actionType, obj, target);
    }

    private static void LogNullMessage() =>
        LogSystem.Log("Error: TOLVEK.Emit was given a null message; pass the event explicitly to emit a null payload.",
            LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
}
