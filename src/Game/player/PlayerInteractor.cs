using System.Numerics;
using Thessarine.Areas;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Paths;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;

namespace Thessarine.Player;

/// <summary>
/// The character's strikes. Areas its interaction trigger touches may ask for a strike; between the
/// strike animation's swing events the interactor sweeps a ray along the swing curve and works every
/// area on the swing layer it meets, once per swing, then tells them all that the swing is over.
/// </summary>
public partial class PlayerInteractor : Component, IGamePause, IPlayerCompleteLevel, IPlayerPunchAnimation_Start
{
    public const string SwingLayerName = "RaycastArea";
    public const int SwingStartEvent = 0;
    public const int SwingEndEvent = 1;

    [Runtime] private IEntityMediator? _mediator;
    [Runtime] private EntityHealth? _health;
    [Designer] private BezierPath? _swingPath;
    public Collider? SelfInteractorColider;
    public AnimationEventListener? AnimationEventListener;

    [Runtime] private readonly List<InteractableAreaBase> _interactWithList = new();
    [Runtime] private bool _interacting;
    [Runtime] private bool _isAlive = true;
    [Designer] private float _interactAnimationFramesCount = 8;
    [Runtime] private float _currentAnimationFrame;
    [Runtime] private bool _isPause;
    [Runtime] private bool _levelCompleted;
    [Runtime] private AnimationEventListener? _listening;
    [Runtime] private readonly List<RaycastHit> _hits = new();
    [Runtime] private int _swingMask;

    public event Action? OnInteractStart;
    public event Action? OnInteractEnd;

    /// <summary>A strike has been requested and its swing has not ended.</summary>
    [Runtime] public bool IsInteracting;

    /// <summary>The curve the sweep follows; normally set in the character's template.</summary>
    public BezierPath? SwingPath { get => _swingPath; set => _swingPath = value; }

    /// <summary>Between the swing's start and end events.</summary>
    public bool IsSwinging => _interacting;

    /// <summary>Frames elapsed in the current swing.</summary>
    public float CurrentAnimationFrame => _currentAnimationFrame;

    protected override void OnCreated()
    {
        _mediator = Object.FindInParents<IEntityMediator>();
        _health = Object.FindInParents<EntityHealth>();
        if (_health != null)
        {
            _health.OnDie += HealthOnDie;
            _health.OnRespawn += HealthOnRespawn;
        }
        _listening = AnimationEventListener;
        if (_listening != null) _listening.OnAnimationEventInvoked += OnAnimationEvent;
        if (_listening == null || _swingPath == null)
            LogSystem.Log($"PlayerInteractor on '{Object.Name}' needs its AnimationEventListener and _swingPath set in the template; without them it strikes nothing.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
        TOLVEK.AddAllInterfaceListeners(this);
        int swingLayer = World.Layers.Ensure(SwingLayerName);
        _swingMask = 1 << swingLayer;
        // Swing targets are found by rays only: a trigger contact would work them outside a swing.
        World.Physics.SetLayerTriggerPair(Object.Layer, swingLayer, false);
    }

    protected override void OnDestroyed()
    {
        if (_health != null)
        {
            _health.OnDie -= HealthOnDie;
            _health.OnRespawn -= HealthOnRespawn;
        }
        if (_listening != null) _listening.OnAnimationEventInvoked -= OnAnimationEvent;
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    /// <summary>Ends any swing; respawn calls it.</summary>
    public virtual void Reset()
    {
        _interacting = false;
        _currentAnimationFrame = 0;
    }

    protected override void OnTriggerEnter(Collider other) => TryStartInteract(other);

    protected override void OnTriggerStay(Collider other) => TryStartInteract(other);

    private void TryStartInteract(Collider other)
    {
        if (!_isAlive || _isPause || ReferenceEquals(other, SelfInteractorColider)) return;
        var area = other.Object.Find<InteractableAreaBase>();
        var mediator = Mediator();
        if (area != null && mediator != null) area.Interact(mediator);
    }

    protected override void OnFrame()
    {
        if (!_isAlive || !_interacting || GameManager.GamePause) return;
        Sweep();
        _currentAnimationFrame += 1;
    }

    private void Sweep()
    {
        var mediator = Mediator();
        if (_swingPath == null || mediator == null) return;
        float t = Math.Clamp(1f - _currentAnimationFrame / _interactAnimationFramesCount, 0f, 1f);
        var p = _swingPath.PointAt(t, EndRule.Stop);
        var self = mediator.transform.Position;
        var direction = Maths.Normalized(new Vector3(p.X - self.X, 0, p.Z - self.Z));
        if (direction == Vector3.Zero) return;
        float range = DataManager.BaseDataSO?.PlayerInteractRange ?? 0f;
        var ray = new Ray(new Vector3(self.X, p.Y + 1f, self.Z), direction);
        World.Physics.RaycastAll(ray, range, _swingMask, _hits);
        foreach (var hit in _hits)
        {
            var area = hit.Collider.Object.Find<InteractableAreaBase>();
            if (area == null || _interactWithList.Contains(area)) continue;
            _interactWithList.Add(area);
            area.Interact(mediator);
        }
        _hits.Clear();
    }

    private void OnAnimationEvent(int id)
    {
        if (id == SwingStartEvent)
        {
            _interacting = true;
            OnInteractStart?.Invoke();
        }
        else if (id == SwingEndEvent)
        {
            _interacting = false;
            _currentAnimationFrame = 0;
            OnInteractEnd?.Invoke();
            // An area may end another swing from its completion; work on a copy.
            var hit = _interactWithList.ToArray();
            _interactWithList.Clear();
            foreach (var area in hit)
                if (area.IsAlive) area.CompleteInteract();
            IsInteracting = false;
            Mediator()?.ClearHand();
        }
    }

    private IEntityMediator? Mediator() => _mediator ??= Object.FindInParents<IEntityMediator>();

    private void HealthOnDie() => _isAlive = false;

    private void HealthOnRespawn()
    {
        _interacting = false;
        _isAlive = true;
    }

    public void I_GamePause(object? data)
    {
        // A won level stays paused for strikes whatever the pause menu does later.
        if (data is GamePause_Message m) _isPause = m.IsPaused || _levelCompleted;
    }

    public void I_PlayerCompleteLevel(object? data)
    {
        _levelCompleted = true;
        _isPause = true;
    }

    public void I_PlayerPunchAnimation_Start(object? data) => IsInteracting = true;
}
