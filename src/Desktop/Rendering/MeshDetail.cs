namespace BattleSandbox.Desktop.Rendering;

/// <summary>Which version of a shape's mesh a draw uses, by how big it shows.</summary>
internal enum MeshDetail : byte
{
    Full,
    /// <summary>Few triangles, for a round shape a dozen or two pixels wide.</summary>
    Low,
    /// <summary>Only the top face of a flat cylinder (a team ring) whose side would show less than a pixel tall.</summary>
    FlatTop,
    /// <summary>The same, of the few-triangle cylinder.</summary>
    FlatTopLow,
    /// <summary>Between full and few: for a round shape a few dozen pixels wide.</summary>
    Middle,
    /// <summary>The fewest triangles that still read as round, for a shape under a dozen pixels wide.</summary>
    Tiny,
    /// <summary>A flat quad facing the camera over the shape's outline, for a shape of a few pixels.</summary>
    Facing,
}
