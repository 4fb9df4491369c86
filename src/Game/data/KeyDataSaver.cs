using Thessarine.Engine;
using Thessarine.Engine.Input;

namespace Thessarine.Data;

/// <summary>Saves the progress file in every frame in which <see cref="SaveKey"/> goes down. A scene
/// that steers with S binds it to another key.</summary>
public sealed class KeyDataSaver : Component
{
    public Key SaveKey = Key.S;

    protected override void OnFrame()
    {
        if (World.Input.KeyPressed(SaveKey)) DataManager.SavePlayerPrefs();
    }
}
