namespace Thessarine.Data;

/// <summary>Base of the designer-data entries shown in grids.</summary>
public partial class BaseDataEntity { }
