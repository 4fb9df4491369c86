namespace Thessarine.Areas;

/// <summary>A mechanism driven by trigger sources that setters hand it before it starts.</summary>
public interface ITriggerControler
{
    List<ITrigger> ControlableTriggerList { get; }
    void Unsubscribe();
    void Subscribe();
}
