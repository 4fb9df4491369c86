namespace Thessarine.Framework;

/// <summary>Root of every message that knows its own event.</summary>
public class TOLVEKBaseMessage
{
    public TOLVEK.Events MessageEvent;

    public TOLVEKBaseMessage(TOLVEK.Events eventType) { MessageEvent = eventType; }
}

/// <summary>Tells apart several entities that share one entity id; −1 means "any" in a message.</summary>
public class EntityCustomData
{
    public int CustomId = -1;

    public EntityCustomData() { }
    public EntityCustomData(int customId) { CustomId = customId; }
}

/// <summary>A message addressed to the entities of one id.</summary>
public class EntityMessage : TOLVEKBaseMessage
{
    public TOLVEK.Entity Entity;
    public EntityCustomData CustomData;

    public EntityMessage(TOLVEK.Entity entity, EntityCustomData? customData, TOLVEK.Events eventType) : base(eventType)
    {
        Entity = entity;
        CustomData = customData ?? new EntityCustomData(-1);
    }

    public EntityMessage(TOLVEK.Entity entity, TOLVEK.Events eventType) : base(eventType)
    {
        Entity = entity;
        CustomData = new EntityCustomData(-1);
    }
}
