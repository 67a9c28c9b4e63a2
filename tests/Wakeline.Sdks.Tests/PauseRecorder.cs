using Wakeline.Platform;

namespace Wakeline.Sdks.Tests;

/// <summary>Records application pause and resume into a shared event list.</summary>
internal sealed class PauseRecorder : Behaviour
{
    public List<string>? Into;

    protected override void OnApplicationPause(bool paused) => Into?.Add(paused ? "app paused" : "app resumed");
}
