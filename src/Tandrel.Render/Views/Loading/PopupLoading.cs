/*
 * Drives a three-square busy indicator on its own canvas, timed by the main loop and moved by
 * tweens. Display starts or stops it; while it is on, RunCycle hides the squares, schedules
 * ShowAndBounce for 100 ms later and schedules itself again after repeatTime. The counter _cycle
 * ties these callbacks together: one that carries an older number returns without doing anything,
 * so a restart leaves a single chain running.
 */
using System.Numerics;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.Loading;

/// <summary>
/// The busy indicator: three squares that bounce to the right and back in a wave from the last to the
/// first, once every <see cref="repeatTime"/> seconds while it is asked to show.
/// </summary>
public sealed class PopupLoading
{
    public const string HostName = "PopupLoading";
    private const float SquareSize = 40;

    private readonly MainLoop _loop;
    private readonly UiNode _root;
    private readonly UiNode _popup;
    private TimerHandle? _next;
    /// <summary>
    /// Raised by each Display call; scheduled callbacks keep the number they were started with and
    /// compare it to this one.
    /// </summary>
    private int _cycle;

    public float repeatTime = 1;
    public float bounceTime = 0.1f;
    public float bounceWidth = 50;
    private bool _display;

    private PopupLoading(MainLoop loop, UiScreen screen)
    {
        _loop = loop;
        // One below the ring's order, 32766, so the fast-forward ring stays above the squares.
        _root = screen.CreateCanvas(HostName, LoadingCycle.SortingOrder - 1);
        _popup = _root.AddChild("Popup");
        _popup.SizeDelta = new Vector2(SquareSize * 5, SquareSize);
        Square1 = AddSquare(0);
        Square2 = AddSquare(1);
        Square3 = AddSquare(2);
        squares = new List<UiRawImage> { Square1, Square2, Square3 };
        _popup.SetActive(false);
    }

    public UiRawImage Square1 { get; }

    public UiRawImage Square2 { get; }

    public UiRawImage Square3 { get; }

    public IReadOnlyList<UiRawImage> squares { get; }

    /// <summary>Whether the popup is asked to show.</summary>
    public bool IsDisplayed => _display;

    /// <summary>Whether the popup is on the screen now.</summary>
    public bool IsShowing => _popup.ActiveSelf;

    /// <summary>The popup of a screen, made on first use.</summary>
    public static PopupLoading On(UiScreen screen, MainLoop loop) => new(loop, screen);

    public void Display(bool display)
    {
        _display = display;
        _next?.Cancel();
        _next = null;
        // Only the repeat timer has a handle to cancel. A 100 ms timer already under way still
        // fires, and this new number turns it away.
        _cycle++;
        if (!display)
        {
            _popup.SetActive(false);
            foreach (var square in squares)
                Tweening.Kill(square.Node);
            return;
        }
        RunCycle(_cycle);
    }

    private void RunCycle(int cycle)
    {
        if (cycle != _cycle || !_display)
            return;
        // With the default repeatTime of 1, the squares are hidden for 100 ms and then have 900 ms
        // before the next cycle hides them again.
        _popup.SetActive(false);
        _loop.Schedule(100, () => ShowAndBounce(cycle));
        _next = _loop.Schedule(repeatTime * 1000.0, () => RunCycle(cycle));
    }

    private void ShowAndBounce(int cycle)
    {
        // A popup hidden meanwhile stays hidden: its cycle is over.
        if (cycle != _cycle || !_display)
            return;
        _popup.SetActive(true);
        var n = squares.Count;
        for (var k = 0; k < n; k++)
        {
            var square = squares[k];
            var node = square.Node;
            // Counts from the last square: k = 2 gives rank 0, no delay and alpha 0, while k = 0
            // gives rank 2, delay 0.2 and alpha 2/3.
            var rank = n - 1 - k;
            var delay = rank * 0.1f;
            Tweening.Kill(node);
            Tweening.Kill(square);
            node.AnchoredPosition = HomeOf(k);
            square.Color = square.Color with { A = rank / (float)n };
            var home = HomeOf(k);
            var half = bounceTime / 2;
            // Tied to the node so that Kill(node) can stop it. The return move and the fade-out
            // start from completion callbacks, after their first halves end.
            var bounce = Tweening.Sequence().SetTarget(node);
            bounce.Append(node.MoveAnchoredTo(home + new Vector2(bounceWidth, 0), half).SetEase(Ease.OutQuad)
                .WhenCompleted(() => node.MoveAnchoredTo(home, half).SetEase(Ease.InQuad)));
            bounce.Join(square.FadeTo(1, 0.8f).SetEase(Ease.OutQuad)
                .WhenCompleted(() => square.FadeTo(0, 0.2f).SetEase(Ease.InQuad)));
            bounce.SetDelay(delay);
        }
    }

    /// <summary>
    /// Centres lie one and a half squares apart around the middle one: -60, 0 and 60.
    /// </summary>
    private Vector2 HomeOf(int index) => new((index - 1) * SquareSize * 1.5f, 0);

    private UiRawImage AddSquare(int index)
    {
        var node = _popup.AddChild("Square" + (index + 1));
        node.SizeDelta = new Vector2(SquareSize, SquareSize);
        node.AnchoredPosition = HomeOf(index);
        var image = node.AddComponent<UiRawImage>();
        image.RaycastTarget = false;
        return image;
    }
}
