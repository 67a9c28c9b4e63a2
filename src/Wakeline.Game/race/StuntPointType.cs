namespace Wakeline.Game;

/// <summary>Kinds of stunt box; the numbers are fixed.</summary>
public enum StuntPointType { BackFlip = 0, FrontFlip = 1, General = 2 }
