using Thessarine.Engine;
using Thessarine.Engine.Animation;

namespace Thessarine.Framework;

/// <summary>A scene element addressable on the bus by its entity id (and custom id).</summary>
public class TOLVEKEntity : Component, IEntitySetActive, IEntityDestroy, IEntityAnimatorState, IEntityAnimatorSetTriger,
    IEntitySetAnimationEvent, IEntitySetPosition, IEntitySetRotation, ILateUpdate
{
    public TOLVEK.Entity Entity;
    /// <summary>When it names an entity id, it overrides <see cref="Entity"/> at initialisation.</summary>
    public string StringEntity = "";
    public EntityCustomData CustomData = new();
    /// <summary>When false the entity initialises itself on creation; otherwise its creator calls Init().</summary>
    public bool ManualStart = true;

    [Runtime] protected Animator? _animator;
    [Runtime] protected Dictionary<int, List<TOLVEKBaseMessage>> animationEvents = new();
    [Runtime] private bool _isInited;

    public bool IsInited => _isInited;

    protected override void OnCreated()
    {
        if (!ManualStart) Init();
    }

    protected override void OnDestroyed() => Unsubscribe();

    public void Init()
    {
        if (_isInited) return;
        if (NamesEntity(StringEntity)) Entity = Enum.Parse<TOLVEK.Entity>(StringEntity);
        TOLVEK.AddAllInterfaceListeners(this);
        _animator = Find<Animator>();
        _isInited = true;
        AfterBaseInit();
    }

    public void Unsubscribe()
    {
        if (!_isInited) return;
        TOLVEK.RemoveAllInterfaceListeners(this);
        _isInited = false;
    }

    /// <summary>Whether a message is addressed to this entity: same id, and custom id −1 or ours.</summary>
    public bool CheckProperties(EntityMessage message) =>
        message.Entity == Entity && (message.CustomData.CustomId == -1 || message.CustomData.CustomId == CustomData.CustomId);

    public virtual void AfterBaseInit() { }

    /// <summary>True only for the exact name of a value (not a number, not a list of names).</summary>
    internal static bool NamesEntity(string? name) => !string.IsNullOrEmpty(name) && Enum.IsDefined(typeof(TOLVEK.Entity), name);

    public virtual void I_EntitySetActive(object? data)
    {
        if (data is EntitySetActive_Message m && CheckProperties(m)) Object.SetActive(m.Active);
    }

    public virtual void I_EntityDestroy(object? data)
    {
        if (data is not EntityMessage m || !CheckProperties(m)) return;
        // Children first, inactive ones included, so nothing reaches them while the object goes.
        foreach (var entity in Object.FindAllInChildren<TOLVEKEntity>(includeInactive: true)) entity.Unsubscribe();
        Object.Destroy();
    }

    public virtual void I_EntityAnimatorState(object? data)
    {
        if (_animator != null && data is EntityAnimatorState_Message m && CheckProperties(m)) _animator.SetInteger("State", m.State);
    }

    public virtual void I_EntityAnimatorSetTriger(object? data)
    {
        if (_animator != null && data is EntityAnimatorSetTriger_Message m && CheckProperties(m)) _animator.SetTrigger(m.TrigerName);
    }

    public virtual void I_EntitySetAnimationEvent(object? data)
    {
        if (_animator == null || data is not EntitySetAnimationEvent_Message m || !CheckProperties(m) || m.Message == null) return;
        if (!animationEvents.TryGetValue(m.EventId, out var queue))
        {
            queue = new List<TOLVEKBaseMessage>();
            animationEvents[m.EventId] = queue;
        }
        queue.Add(m.Message);
    }

    public virtual void I_EntitySetPosition(object? data)
    {
        if (data is not EntitySetPosition_Message m || !CheckProperties(m)) return;
        if (m.IsLocal) Transform.LocalPosition = m.Position;
        else Transform.Position = m.Position;
    }

    public virtual void I_EntitySetRotation(object? data)
    {
        if (data is EntitySetRotation_Message m && CheckProperties(m)) Transform.Rotation = Maths.Euler(m.Rotation);
    }

    public virtual void I_LateUpdate(object? data)
    {
        if (!IsAlive) Unsubscribe();
    }

    /// <summary>The messages waiting for an animation event id (empty when none).</summary>
    public IReadOnlyList<TOLVEKBaseMessage> QueuedFor(int id) => animationEvents.TryGetValue(id, out var q) ? q : Array.Empty<TOLVEKBaseMessage>();

    /// <summary>Called by an animation clip's event on this object: emits the messages queued for the id
    /// on the base route, reading the queue's length afresh so messages added meanwhile go out too.</summary>
    public void EntityOnAnimationEvent(int id)
    {
        if (!animationEvents.TryGetValue(id, out var queue)) return;
        for (var i = 0; i < queue.Count; i++) TOLVEK.Emit(queue[i]);
        animationEvents.Remove(id);
    }
}
