/*
 * Starts the consent component under different package ids and checks which publisher id and
 * policy link reach the native library. The package id is fixed when the engine is built, the
 * identity table comes from the config folder, and the component's own fields are filled before
 * the first frame. Log lines are collected from the start, because they show whether the consent
 * callback ran or the identity was missing.
 */
using Wakeline.Platform;
using Wakeline.Sdks;
using Wakeline.Sdks.NativeConsent;

namespace Wakeline.Game.Tests.Frontend.Consent;

/// <summary>The consent library's configuration from the shipped identity table.</summary>
[Collection("Menu")]
public sealed class GDPRConsentTests
{
    [Theory]
    [InlineData("com.wakeline.jetski", "", "", "pub-4419027713550601", "https://wakeline.example/privacy")]
    [InlineData("com.oldpier.racer", "", "", "pub", "https://tidewater.example/privacy-policy")]
    [InlineData("com.baysideapps.sail", "", "", "pub-9043318862075514", "https://bayside.example/privacy.html")]
    [InlineData("org.other.game", "pub-1111222233334444", "https://scene.example/p", "pub-1111222233334444", "https://scene.example/p")]
    [InlineData("org.other.game", "", "", "", "")]
    public void The_first_matching_row_names_the_publisher_and_privacy_address(string package, string scenePub, string sceneLink,
        string pub, string link)
    {
        using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1, PackageId = package });
        var lines = new List<string>();
        engine.Log.Written += (_, t) => lines.Add(t);
        engine.Config.LoadFolder(Path.Combine(AssetPaths.Find(), "config"));
        SdkStandIns.Install(engine);
        var consent = GDPRConsent.Create(engine);
        // These must be set before the first frame. With no matching row they are what the library
        // gets, as in the fourth case.
        consent.publisherID = scenePub;
        consent.privalyLink = sceneLink;
        engine.RunFrame(1 / 60f);
        for (int i = 0; i < 60; i++) engine.RunFrame(1 / 60f);

        var library = NativeConsentLibrary.Of(engine);
        Assert.Equal((pub, link), (library.PublisherId, library.PolicyLink));
        Assert.Equal(15, consent.identities.Count);
        // Only the length counts: the bare "pub" of the second case is still configured, so the
        // callback is expected there too.
        bool configured = pub.Length > 0;
        Assert.Equal(!configured, consent.firstRunOnly);
        Assert.Equal(configured, lines.Any(l => l.Contains("NativeConsentMSG: Consent Callback is Here with Value PERSONALIZED")));
        Assert.Equal(!configured, lines.Any(l => l.Contains(GDPRConsent.MissingIdentity)));
    }
}
