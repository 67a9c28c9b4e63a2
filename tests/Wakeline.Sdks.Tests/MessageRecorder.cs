/*
 * Records plug-in messages as text so that tests can compare them. A test adds this behaviour to a
 * scene object whose name the plug-in targets, runs frames, then reads the list. Handlers do
 * nothing but pass their own name and argument to one private method, so an entry's text shows
 * which message came and with what, in order of arrival.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Tests;

/// <summary>Receives the plug-ins' messages by method name, as the game's listeners do, and records them.</summary>
public sealed class MessageRecorder : Behaviour
{
    /// <summary>
    /// Entries pile up for the recorder's whole life; a test that makes two requests with one
    /// recorder still sees the first answer after the second.
    /// </summary>
    public List<string> Got { get; } = new();

    /// <summary>
    /// An argument of x sent to didCacheInterstitial is stored as didCacheInterstitial(x), and a
    /// null argument leaves the parentheses empty.
    /// </summary>
    private void R(string m, string a) => Got.Add($"{m}({a})");

    public void didInitializeEvent(string a) => R(nameof(didInitializeEvent), a);
    public void didCacheInterstitial(string a) => R(nameof(didCacheInterstitial), a);
    public void didFailToLoadInterstitialEvent(string a) => R(nameof(didFailToLoadInterstitialEvent), a);
    public void didDisplayInterstitialEvent(string a) => R(nameof(didDisplayInterstitialEvent), a);
    public void didClickInterstitialEvent(string a) => R(nameof(didClickInterstitialEvent), a);
    public void didCloseInterstitialEvent(string a) => R(nameof(didCloseInterstitialEvent), a);
    public void didSucceedToLoadRewardedVideoEvent(string a) => R(nameof(didSucceedToLoadRewardedVideoEvent), a);
    public void didFailToLoadRewardedVideoEvent(string a) => R(nameof(didFailToLoadRewardedVideoEvent), a);
    public void didDisplayRewardedVideoEvent(string a) => R(nameof(didDisplayRewardedVideoEvent), a);
    public void didClickRewardedVideoEvent(string a) => R(nameof(didClickRewardedVideoEvent), a);
    public void didCompleteRewardedVideoEvent(string a) => R(nameof(didCompleteRewardedVideoEvent), a);
    public void didCloseRewardedVideoEvent(string a) => R(nameof(didCloseRewardedVideoEvent), a);
    public void onLumioErrorEvent(string a) => R(nameof(onLumioErrorEvent), a);
    public void didGeneratedAdvertisingID(string a) => R(nameof(didGeneratedAdvertisingID), a);
    public void didFailedToGenerateAdvertisingID(string a) => R(nameof(didFailedToGenerateAdvertisingID), a);
    public void callbackFromConsent(string a) => R(nameof(callbackFromConsent), a);
}
