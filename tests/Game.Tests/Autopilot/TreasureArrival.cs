using Thessarine.Framework;

namespace Thessarine.Game.Tests.Autopilot;

/// <summary>Hears a level's treasure reach the camera: the end of a level played through.</summary>
public sealed class TreasureArrival : ITreasureReachCamera, IDisposable
{
    public bool Arrived { get; private set; }

    public void Listen() => TOLVEK.AddAllInterfaceListeners(this);

    public void I_TreasureReachCamera(object? data) => Arrived = true;

    public void Dispose() => TOLVEK.RemoveAllInterfaceListeners(this);
}
