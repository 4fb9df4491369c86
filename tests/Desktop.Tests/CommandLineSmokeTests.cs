/*
 * Calls the program's entry point in-process with an empty argument array and expects exit code 0.
 */
namespace Thessarine.Desktop.Tests;

public class CommandLineSmokeTests
{
    [Fact]
    public void ProgramReturnsZeroForNoArguments() => Assert.Equal(0, Thessarine.Desktop.Program.Main(Array.Empty<string>()));
}
