namespace Thessarine.Framework;

/// <summary>Marker base of every handler interface.</summary>
public interface IEventBase { }

/// <summary>Binds a handler-interface method to the event it handles.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class TOLVEKEventAttribute : Attribute
{
    public TOLVEK.Events eventType;

    public TOLVEKEventAttribute(TOLVEK.Events type) { eventType = type; }
}

/// <summary>Kept for data compatibility; delivery order is registration order and never reads it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TOLVEKPriorityAttribute : Attribute
{
    public int Priority = 100;

    public TOLVEKPriorityAttribute(int priority) { Priority = priority; }
}

/// <summary>Kept for data compatibility; the bus never reads it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TOLVEKSubscribeAttribute : Attribute
{
    public bool Subscribe = true;

    public TOLVEKSubscribeAttribute(bool subscribe) { Subscribe = subscribe; }
}
