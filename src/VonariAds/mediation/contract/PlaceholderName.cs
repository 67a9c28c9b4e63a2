namespace Wakeline.Mediation;

/// <summary>
/// A place of the game where ads may appear: the code stored in a scene record and sent to
/// adapters, the bidding request and the statistics. Not to be confused with a scene index (the
/// 0-based position in the scene table). There is deliberately no value 0.
/// </summary>
public enum PlaceholderName
{
    None = -1,
    MainMenu = 1,
    SelectionScene = 2,
    FinalScene = 3,
    OnSuccess = 4,
    OnFailure = 5,
    OnPause = 6,
    StoreScene = 7,
    Gameplay = 8,
    MidScene1 = 9,
    MidScene2 = 10,
    MidScene3 = 11,
    AppExit = 12,
    LoadingScene1 = 13,
    LoadingScene2 = 14,
    onReward = 15,
}
