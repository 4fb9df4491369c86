/*
 * Prepares a headless game world on a temporary data folder and requires that validating its
 * resources reports no errors.
 */
using Thessarine.Engine;
using Thessarine.Engine.Hosting;
using Thessarine.Flow;

namespace Thessarine.Game.Tests.Content;

public class AllContentTests
{
    [Fact]
    public void EveryTemplateLevelAndAssetInContentLoadsWithoutErrors()
    {
        var dir = Directory.CreateTempSubdirectory("thessarine-content");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir.FullName, LogSink = new RecordingLogSink() });
            GameBootstrap.Prepare(host.World);
            var errors = host.World.Resources.Validate().Select(e => e.ToString()).ToList();
            // The errors are joined into the message, so one failing run lists them all.
            Assert.True(errors.Count == 0, $"{errors.Count} content errors:\n" + string.Join("\n", errors));
        }
        finally { dir.Delete(true); }
    }
}
