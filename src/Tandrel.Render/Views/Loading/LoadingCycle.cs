using System.Numerics;
using SkiaSharp;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.Loading;

/// <summary>
/// The fast-forward ring: it fills while a long press lasts, follows the pointer and carries a short
/// localised tip. It lives on its own overlay canvas "LoadingView" above everything else; the ring's
/// mask empties as the fill grows, so the ring shows through it.
/// </summary>
public sealed class LoadingCycle : UiComponent, ILoadingView
{
    public const string HostName = "LoadingView";
    public const string RingName = "LoadingCycle(Clone)";
    public const int SortingOrder = 32767;
    private const float RingSize = 160;

    public static readonly IReadOnlyDictionary<ELocaleType, IReadOnlyDictionary<string, string>> LangConfig =
        new Dictionary<ELocaleType, IReadOnlyDictionary<string, string>>
        {
            [ELocaleType.Default] = Tip("Fast-Forward"),
            [ELocaleType.EN_US] = Tip("Fast-Forward"),
            [ELocaleType.DE_DE] = Tip("Schneller Vorlauf"),
            [ELocaleType.ES_ES] = Tip("Avance rápido"),
            [ELocaleType.FR_FR] = Tip("Accélérer"),
            [ELocaleType.JA_JP] = Tip("長押しで早送り"),
            [ELocaleType.KO_KR] = Tip("빨리감기"),
            [ELocaleType.PT_BR] = Tip("Avançar"),
            [ELocaleType.RU_RU] = Tip("Перемотать вперед"),
            [ELocaleType.TH_TH] = Tip("กรอไปข้างหน้า"),
            [ELocaleType.TR_TR] = Tip("ileri sar"),
            [ELocaleType.VI_VN] = Tip("Tua nhanh về phía trước"),
            [ELocaleType.ZH_CN] = Tip("长按快进"),
            [ELocaleType.ZH_TW] = Tip("長按快進"),
        };

    public static readonly IReadOnlyDictionary<ELocaleType, string> FontFamily = new Dictionary<ELocaleType, string>
    {
        [ELocaleType.Default] = "NotoSans-Medium",
        [ELocaleType.ZH_TW] = "NotoSansCJKtc-Medium",
        [ELocaleType.ZH_CN] = "NotoSansCJKsc-Medium",
        [ELocaleType.JA_JP] = "NotoSansCJKjp-Medium",
        [ELocaleType.TH_TH] = "NotoSansThai-Medium",
        [ELocaleType.KO_KR] = "NotoSansCJKkr-Medium",
    };

    private Func<Vector2>? _pointer;
    private UiText? tip;
    private string _lang = "default";

    public float CurrentPercentage { get; private set; }

    /// <summary>The mask over the ring; its fill is 1 − <see cref="CurrentPercentage"/>.</summary>
    public UiImage UImg_Mask { get; private set; } = null!;

    /// <summary>The locale key of the last fill ("default" until then).</summary>
    public string Lang => _lang;

    /// <summary>The tip as shown, its text and font (none before the first fill).</summary>
    public UiText? TipText => tip;

    /// <summary>
    /// The ring of a screen: the one already there, else a new "LoadingView" host with its own overlay
    /// canvas holding the ring, its mask and the tip. <paramref name="pointer"/> gives the pointer in
    /// screen pixels (origin top-left).
    /// </summary>
    public static LoadingCycle On(UiScreen screen, Func<Vector2> pointer)
    {
        if (screen.Find(HostName + "/" + RingName)?.GetComponent<LoadingCycle>() is { } existing)
        {
            existing._pointer = pointer;
            return existing;
        }
        var host = screen.CreateCanvas(HostName, SortingOrder);
        var ring = host.AddChild(RingName);
        ring.SizeDelta = new Vector2(RingSize, RingSize);
        ring.LocalPosition = Vector2.Zero;
        var back = ring.AddComponent<UiImage>();
        back.Sprite = Sprite.Whole(Disc(ringWidth: 22), "LoadingCycle");
        back.Color = new UiColor(1, 1, 1, 0.95f);
        back.RaycastTarget = false;
        var mask = ring.AddChild("Mask");
        mask.Stretch();
        var maskImage = mask.AddComponent<UiImage>();
        maskImage.Type = ImageType.Filled;
        maskImage.FillMethod = FillMethod.Radial360;
        maskImage.Sprite = Sprite.Whole(Disc(ringWidth: 0), "LoadingCycleMask");
        maskImage.Color = new UiColor(0.1f, 0.1f, 0.12f, 0.85f);
        maskImage.RaycastTarget = false;
        maskImage.FillAmount = 1;
        var tipNode = ring.AddChild("Tip");
        tipNode.SetRect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(600, 60));
        var text = tipNode.AddComponent<UiText>();
        text.FontSize = 32;
        text.Alignment = TextAnchor.UpperCenter;
        text.RaycastTarget = false;
        var cycle = ring.AddComponent<LoadingCycle>();
        cycle.UImg_Mask = maskImage;
        cycle._pointer = pointer;
        ring.SetActive(false);
        return cycle;
    }

    public void SetFill(float percentage, string? lang)
    {
        SetLang(lang);
        Display(true);
        CurrentPercentage = float.IsNaN(percentage) ? 0 : Math.Clamp(percentage, 0, 1);
        UImg_Mask.FillAmount = 1 - CurrentPercentage;
    }

    /// <summary>Puts the ring's centre under the pointer.</summary>
    public void FollowCursor()
    {
        if (_pointer == null || Node.Parent is not { } host)
            return;
        Node.LocalPosition = host.ScreenToLocal(_pointer());
    }

    public void Display(bool display) => Node.SetActive(display);

    public void SetLang(string? lang)
    {
        if (tip == null)
        {
            Display(true);
            tip = Node.Screen?.Find(HostName + "/" + RingName + "/Tip")?.GetComponent<UiText>()
                ?? Node.Find("Tip")?.GetComponent<UiText>();
        }
        _lang = (lang ?? "default").Replace("-", "_").ToLowerInvariant();
        var locale = Locale(_lang);
        var font = locale is { } known && FontFamily.TryGetValue(known, out var name) ? name : FontFamily[ELocaleType.Default];
        if (tip == null)
            return;
        tip.Text = GetLangConfigValue("tip");
        var target = tip;
        Request.Request.LoadFont(font, _ => target.FontName = font);
    }

    /// <summary>The current locale's text for the key, else the default locale's.</summary>
    public string GetLangConfigValue(string key)
    {
        if (Locale(_lang) is { } locale && LangConfig.TryGetValue(locale, out var texts) && texts.TryGetValue(key, out var text))
            return text;
        return LangConfig[ELocaleType.Default].TryGetValue(key, out var fallback) ? fallback : "";
    }

    /// <summary>The locale a key names, by its name or the lower-case form of it.</summary>
    private static ELocaleType? Locale(string key)
    {
        foreach (var locale in Enum.GetValues<ELocaleType>())
        {
            var name = locale.ToString();
            if (key == name || key == name.ToLowerInvariant())
                return locale;
        }
        return null;
    }

    /// <summary>The ring's artwork: a white ring of that width, or a whole disc for width 0, on a clear square.</summary>
    private static Texture2D Disc(int ringWidth)
    {
        const int size = 160;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            if (ringWidth > 0)
            {
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = ringWidth;
                canvas.DrawCircle(size / 2f, size / 2f, size / 2f - ringWidth / 2f - 1, paint);
            }
            else
            {
                canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 1, paint);
            }
        }
        return new Texture2D(bitmap, ringWidth > 0 ? "LoadingCycle" : "LoadingCycleMask");
    }

    private static Dictionary<string, string> Tip(string text) => new() { ["tip"] = text };
}
