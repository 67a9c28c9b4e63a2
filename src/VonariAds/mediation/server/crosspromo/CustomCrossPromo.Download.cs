using System.Collections;
using Wakeline.Platform;

namespace OrvCrossPromoSystem;

public sealed partial class CustomCrossPromo
{
    /// <summary>The download of the list and icons in progress, whichever instance runs it.</summary>
    private static Routine? s_download;

    /// <summary>The lines of a settings file, split on carriage returns, line feeds or both; empty
    /// lines dropped, and a package listed again kept only where it first appears (each is
    /// downloaded once).</summary>
    public static List<string> ParsePackages(string text) =>
        text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries).Distinct(StringComparer.Ordinal).ToList();

    private IEnumerator start()
    {
        Log.Info("CustomCrossPromoStarted..");
        platform = StorePlatform;
        promotionalSprites ??= new List<CustomSprite>();
        packageCheck = new List<string>();

        // Another instance is fetching: wait for its promotions rather than fetch a second copy.
        // Should it end without any (its tile closed, or the server failed), this one tries itself.
        // A download of another engine (tests run several in one process) never ends here.
        while (promotionalSprites.Count == 0 && s_download is { IsDone: false } running && running.Owner.Engine == Engine)
            yield return running;
        if (promotionalSprites.Count > 0)
        {
            ScheduleRotation();
            yield break;
        }
        s_download = StartRoutine("download", download());
    }

    private IEnumerator download()
    {
        var request = Engine.Web.Get(SettingsFileUrl, null, Settings.RequestTimeout, Settings.MaxSettingsBytes);
        yield return request;
        if (request.Error.Length > 0)
        {
            Log.Info("Error .. " + request.Error);
            yield break;
        }
        packages = ParsePackages(request.Text);
        request.Release();
        if (packages.Count > 0) yield return makeTextures();
    }

    private IEnumerator makeTextures()
    {
        var settings = Settings;
        // Published when the last icon is in: a download cut short (its tile closed mid-way)
        // leaves nothing behind, and the next start fetches everything again.
        var made = new List<CustomSprite>();
        foreach (string package in packages.ToArray())
        {
            url = IconUrl(package);
            var request = Engine.Web.Get(url, null, settings.RequestTimeout, settings.MaxIconBytes);
            yield return request;
            if (request.Error.Length > 0)
            {
                Log.Info("Error .. " + request.Error);
                continue;
            }
            byte[] png = request.Bytes;
            request.Release();
            // Decoding can take a few milliseconds: off the main thread, so no frame waits for it.
            int maxSize = settings.MaxIconSize;
            var decoding = Engine.Web.ReadOffMainThread(() => PromoIconDecoder.Decode(png, maxSize));
            yield return new TaskWait(decoding);
            var result = decoding.Result;
            if (result.Image == null)
            {
                Log.Info($"Error .. icon of {package} left out: {result.Error}");
                continue;
            }
            if (package != ApplicationPackage) made.Add(new CustomSprite(result.Image, package));
        }
        (promotionalSprites ??= new List<CustomSprite>()).AddRange(made);
        Log.Info("Promotions" + promotionalSprites.Count);
        ScheduleRotation();
    }

    private sealed class TaskWait(Task task) : IYieldInstruction
    {
        public bool KeepWaiting => !task.IsCompleted;
    }
}
