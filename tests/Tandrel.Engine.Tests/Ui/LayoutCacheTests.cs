/*
 * Builds two identical UI trees for each named change and compares them node by node afterwards.
 * One tree has had all its nodes read before the change, the other none, so a stored value that
 * the change failed to drop shows up as a difference. Changes supplies the names and Apply turns
 * each name into the actual edit, so the two must be kept in step.
 */
using System.Numerics;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Ui;

/// <summary>
/// Sizes and screen matrices are kept between reads: after any change a cached tree must read the same
/// as an identical tree that was never read before the change.
/// </summary>
public class LayoutCacheTests
{
    /// <summary>
    /// Holds the nodes that Apply needs to reach by name; the children of Loose and Waiting are
    /// found through their parents.
    /// </summary>
    private sealed record Tree(UiScreen Screen, UiNode Canvas, UiNode Parent, UiNode Child, UiNode Other, UiNode Loose, UiNode Waiting)
    {
        /// <summary>
        /// The test pairs both trees by position in this array, so the order must be the same for
        /// each. A node added to Build is compared only if it is listed here too.
        /// </summary>
        public UiNode[] Nodes => [Canvas, Parent, Child, Other, Loose, Loose.Children[0], Waiting, Waiting.Children[0]];
    }

    /// <summary>
    /// A canvas with a parent, its child and a sibling on a screen whose shape makes the scaler's match
    /// count; a root without a canvas; and a canvas not yet on the screen.
    /// </summary>
    private static Tree Build()
    {
        var screen = new UiScreen(1280, 1024);
        var canvas = screen.CreateCanvas("Canvas");
        var parent = new UiNode("Parent", canvas) { AnchoredPosition = new Vector2(100, 50), SizeDelta = new Vector2(400, 300) };
        var child = new UiNode("Child", parent);
        child.SetRect(new(0, 0), new(1, 0.5f), new(0, 0), new(10, 20), new(-20, 40));
        var other = new UiNode("Other", canvas) { AnchoredPosition = new Vector2(-300, -200), SizeDelta = new Vector2(200, 100) };
        var loose = new UiNode("Loose") { SizeDelta = new Vector2(300, 200) };
        screen.AddRoot(loose);
        // Anchored from corner to corner, so its size follows its parent's and a change to the
        // root must reach it.
        _ = new UiNode("LooseChild", loose) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
        // Has its canvas and scaler but isn't added to the screen, because joining is itself one
        // of the changes.
        var waiting = new UiNode("Waiting");
        waiting.AddComponent<UiCanvas>();
        waiting.AddComponent<CanvasScaler>();
        _ = new UiNode("WaitingChild", waiting) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
        return new Tree(screen, canvas, parent, child, other, loose, waiting);
    }

    /// <summary>
    /// Each name becomes a test case of its own and must match a case label in Apply.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "parent position", "parent size", "parent pivot", "parent anchor min", "parent anchor max", "parent scale",
        "parent rotation", "parent rect", "parent stretch", "parent size property", "child moves to another parent",
        "canvas rotation", "screen size", "scaler match", "scaler reference", "scaler off", "canvas removed",
        "parent becomes a root", "child size property", "a root gets a canvas", "a canvas joins the screen",
    };

    private static void Apply(string change, Tree t)
    {
        switch (change)
        {
            case "parent position": t.Parent.AnchoredPosition = new Vector2(-40, 70); break;
            case "parent size": t.Parent.SizeDelta = new Vector2(600, 120); break;
            case "parent pivot": t.Parent.Pivot = new Vector2(0, 1); break;
            case "parent anchor min": t.Parent.AnchorMin = new Vector2(0.25f, 0.25f); break;
            case "parent anchor max": t.Parent.AnchorMax = new Vector2(0.75f, 0.75f); break;
            case "parent scale": t.Parent.LocalScale = new Vector2(2, 0.5f); break;
            case "parent rotation": t.Parent.Rotation = 30; break;
            case "parent rect": t.Parent.SetRect(new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(50, 60)); break;
            case "parent stretch": t.Parent.Stretch(); break;
            case "parent size property": t.Parent.Size = new Vector2(90, 80); break;
            case "child moves to another parent": t.Child.SetParent(t.Other); break;
            case "canvas rotation": t.Canvas.Rotation = 90; break;
            case "screen size": t.Screen.SetSize(960, 1080); break;
            case "scaler match": t.Canvas.GetComponent<CanvasScaler>()!.Match = 0; break;
            case "scaler reference": t.Canvas.GetComponent<CanvasScaler>()!.ReferenceWidth = 960; break;
            case "scaler off": t.Canvas.GetComponent<CanvasScaler>()!.Enabled = false; break;
            case "canvas removed": t.Canvas.RemoveComponent(t.Canvas.GetComponent<UiCanvas>()!); break;
            // Takes the node out of the first canvas before it gets its own and becomes a root, so
            // its child then hangs under a different canvas.
            case "parent becomes a root": t.Parent.SetParent(null); t.Parent.AddComponent<UiCanvas>(); t.Screen.AddRoot(t.Parent); break;
            case "child size property": t.Child.Size = new Vector2(33, 44); break;
            case "a root gets a canvas": t.Loose.AddComponent<UiCanvas>(); break;
            case "a canvas joins the screen": t.Screen.AddRoot(t.Waiting); break;
            // A name without a case must fail here; otherwise two unchanged trees would be
            // compared and the test would pass without testing anything.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_every_cached_size_and_matrix_below_it(string change)
    {
        var cached = Build();
        // Reading the corners makes each node work out its size and screen matrix, so there is
        // something stored for the change to outdate. The second tree is deliberately left unread.
        foreach (var node in cached.Nodes)
            _ = node.ScreenCorners();
        var fresh = Build();

        Apply(change, cached);
        Apply(change, fresh);

        foreach (var (a, b) in cached.Nodes.Zip(fresh.Nodes))
        {
            // b comes from the unread tree and is the expected value. Exact equality is fair, as
            // both trees go through the same arithmetic on the same numbers.
            Assert.Equal(b.Size, a.Size);
            Assert.Equal(b.LocalToScreen, a.LocalToScreen);
        }
    }
}
