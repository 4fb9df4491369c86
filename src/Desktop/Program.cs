namespace Thessarine.Desktop; public static class Program { public static int Main(string[] args) { System.Console.WriteLine("Thessarine"); return 0; } }
