namespace Wakeline.Platform;

/// <summary>A scripted pointer gesture: press, release, or both within one frame.</summary>
public enum PointerAction { Down, Up, Tap }
