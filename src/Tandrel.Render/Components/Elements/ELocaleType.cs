namespace Render.Components.Elements;

/// <summary>The languages that have a font of their own; the names are matched against the locale ("zh_tw").</summary>
public enum ELocaleType
{
    Default = 0,
    ZH_TW = 1,
    ZH_CN = 2,
    JA_JP = 3,
    TH_TH = 4,
    KO_KR = 5,
    EN_US = 6,
}
