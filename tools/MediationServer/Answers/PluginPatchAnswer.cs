/*
 * Compares the client's SDK version with the configured one and shapes the result as a wire
 * object. The patch list is filled only for an older client, but its key is in the answer either
 * way.
 */
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Answers;

/// <summary>The update-check answer: the newest SDK version and, for an older client, the network patches.</summary>
internal static class PluginPatchAnswer
{
    public static WireObject Build(PluginPatchConfig patch, int clientSdkVersion)
    {
        // Strictly less: with a configured version of 91, client 90 gets 1 and the patches, while
        // 91 gets 0 and an empty array.
        bool updateAvailable = clientSdkVersion < patch.SdkVersion;
        var networks = new WireArray();
        if (updateAvailable)
        {
            foreach (PluginPatchNetwork network in patch.AdNetworks)
                networks.Add(new WireObject().Add("adID", network.AdId).Add("version", network.Version));
        }

        return new WireObject()
            .Add("message", AnswerMessages.Completed)
            .Add("sdkVersion", patch.SdkVersion)
            .Add("isUpdateAvailable", updateAvailable ? 1 : 0)
            .Add("mediation_patch_adnetworks", networks);
    }
}
