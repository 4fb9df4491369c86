namespace Thessarine.Areas;

/// <summary>A map cell; the type is named by the cell-open message.</summary>
public partial class Cell { }
