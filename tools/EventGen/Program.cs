/*
 * Turns the catalogue table under the root folder into generated files, returning 0 on success and
 * 1 when the table is missing.
 */
using Thessarine.Tools;

// Usage: dotnet run --project tools/EventGen [-- <repository root>]
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var table = Path.Combine(root, EventCatalogueGenerator.TablePath);
if (!File.Exists(table))
{
    Console.Error.WriteLine($"No catalogue table at {table}: run from the repository root or pass it as the first argument.");
    return 1;
}

foreach (var (name, text) in EventCatalogueGenerator.Generate(File.ReadAllText(table)))
{
    var path = Path.Combine(root, EventCatalogueGenerator.OutputFolder, name);
    // Replaces any existing file whole, but does not create folders, so the output folder must
    // already exist.
    File.WriteAllText(path, text);
    Console.WriteLine($"wrote {path}");
}
return 0;
