using Thessarine.Engine;
using Thessarine.Engine.Input;

namespace Thessarine.Data;

/// <summary>Saves the progress file in every frame in which the S key goes down.</summary>
public sealed class KeyDataSaver : Component
{
    protected override void OnFrame()
    {
        if (World.Input.KeyPressed(Key.S)) DataManager.SavePlayerPrefs();
    }
}
