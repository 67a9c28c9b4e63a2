namespace Wakeline.Sdks;

/// <summary>Where one simulated ad object stands.</summary>
public enum AdState { Idle, Loading, Loaded, Failed, Showing }
