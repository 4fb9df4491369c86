namespace Thessarine.Areas;

/// <summary>Something that switches mechanisms on and off.</summary>
public interface ITrigger
{
    event Action? OnTrigger;
    event Action? OffTrigger;
}
