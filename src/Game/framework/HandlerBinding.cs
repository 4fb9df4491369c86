namespace Thessarine.Framework;

/// <summary>A handler interface, the event its method handles, and how to make an object's callback for it.</summary>
internal readonly record struct HandlerBinding(Type Interface, TOLVEK.Events Event, Func<object, Action<object?>> Bind);
