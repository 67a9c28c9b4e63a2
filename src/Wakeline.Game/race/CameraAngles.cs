namespace Wakeline.Game;

/// <summary>Placements of the side camera; the numbers are fixed.</summary>
public enum CameraAngles { RightPosX = 0, LeftPosX = 1, BackPosX = 2, FrontPosX = 3 }
