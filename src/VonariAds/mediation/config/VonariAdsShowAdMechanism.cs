/*
 * Lists the two ad-selection mechanisms, which configuration may give by name or number.
 */
namespace Wakeline.Mediation;

public enum VonariAdsShowAdMechanism
{
    RoundRobin = 1,
    Priority = 2,
}
