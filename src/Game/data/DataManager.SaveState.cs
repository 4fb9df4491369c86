namespace Thessarine.Data;

public static partial class DataManager
{
    /// <summary>True while the last attempt to write the progress file failed (the progress is kept in memory).</summary>
    public static bool ProgressSaveFailed => s_progressUnsaved;
}
