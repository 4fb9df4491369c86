/*
 * Checks on real folders in a temporary tree that ContentLocator.Find climbs from a start folder
 * to the nearest usable content folder.
 */
using Thessarine.Engine.Resources;
using Thessarine.Engine.Tests.Storage;

namespace Thessarine.Engine.Tests.Resources;

public class ContentLocatorTests
{
    [Fact]
    public void FindsTheNearestContentFolderWithDataOrTemplatesAbove()
    {
        using var dir = new TempFolder();
        var deep = Path.Combine(dir.Path, "repo", "bin", "Debug");
        Directory.CreateDirectory(deep);
        Directory.CreateDirectory(Path.Combine(dir.Path, "repo", "bin", "content")); // no Data.json, no templates/: skipped
        dir.Write("repo/content/Data.json", "{}");
        dir.Write("content/templates/A.json", "{}");
        // The climb passes bin/content, which lacks both markers, and stops at repo/content before
        // reaching the outer folder that holds templates.
        Assert.Equal(Path.Combine(dir.Path, "repo", "content"), ContentLocator.Find(deep));
        Assert.Equal(Path.Combine(dir.Path, "content"), ContentLocator.Find(dir.Path));
    }
}
