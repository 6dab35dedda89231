namespace Ringbow.Game;

/// <summary>
/// A level's floor that catches a falling archer: one sinking below <see cref="Below"/> is put back at
/// height <see cref="At"/>, on the front leg's line (z 0), its x kept.
/// </summary>
public readonly record struct FloorCatch(float Below, float At);
