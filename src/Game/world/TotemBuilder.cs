using Thessarine.Framework;

namespace Thessarine.Areas;

/// <summary>A totem whose third stage, completed during play, ends the level.</summary>
public class TotemBuilder : BuildCell
{
    private const int FinalStage = 3;

    public override void ChangeState()
    {
        base.ChangeState();
        if (_buildState == FinalStage) TOLVEK.Emit(TOLVEK.Events.PlayerCompleteLevel, null);
    }
}
