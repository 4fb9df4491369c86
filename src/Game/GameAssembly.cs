namespace Thessarine; public static class GameAssembly { }
