namespace Wakeline.Sdks.Facebook;

/// <summary>Banner position codes.</summary>
public enum FacebookAdPosition
{
    Custom = 0,
    Top = 1,
    Bottom = 2,
}
