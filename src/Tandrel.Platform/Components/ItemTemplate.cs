using System.Numerics;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Components;

/// <summary>
/// One row of a store list: the cover "Image", the title "Text" and the buttons "OnlinePlayButton" and
/// "DownloadPlayButton". Rows are <see cref="Spacing"/> units apart, from the spawn point down; a row
/// of the My list is itself the button and has no play buttons.
/// </summary>
public sealed class ItemTemplate
{
    public const float Spacing = 100;
    public const float RowHeight = 92;
    public const float CoverWidth = 144;
    public const float CoverHeight = 81;
    public const float ButtonWidth = 210;
    public const float ButtonHeight = 56;
    public const float ButtonMargin = 20;
    public const string DownloadCaption = "Download";
    public const string OnlineCaption = "Play online";
    public const string PlayHint = "Play  ›";

    private ItemTemplate(UiNode node)
    {
        Node = node;
        Title = node.Find("Text")!.GetComponent<UiText>()!;
        Image = node.Find("Image")!.GetComponent<UiImage>()!;
        OnlinePlayButton = node.Find("OnlinePlayButton")?.GetComponent<UiButton>();
        DownloadPlayButton = node.Find("DownloadPlayButton")?.GetComponent<UiButton>();
    }

    public UiNode Node { get; }

    public UiText Title { get; }

    public UiImage Image { get; }

    public UiButton? OnlinePlayButton { get; }

    public UiButton? DownloadPlayButton { get; }

    /// <summary>The whole row as a button (the My list), or none.</summary>
    public UiButton? RowButton => Node.GetComponent<UiButton>();

    /// <summary>The download button's caption (it shows the progress of a download).</summary>
    public UiText? DownloadCaptionText => DownloadPlayButton?.Node.Find("Text")?.GetComponent<UiText>();

    /// <summary>Sets the row apart: an accent edge and a "Featured" tag under the title.</summary>
    public void MarkFeatured()
    {
        var left = new Vector2(0, 0.5f);
        StoreLook.Fill(StoreLook.Box(Node, "Accent", left, left, Vector2.Zero, new Vector2(6, RowHeight)), StoreLook.Accent).RaycastTarget = false;
        Title.Node.AnchoredPosition = new Vector2(190, 10);
        StoreLook.Label(Node, "Tag", left, new Vector2(190, -28), new Vector2(700, 30), "FEATURED", 18, StoreLook.Accent, TextAnchor.MiddleLeft);
    }

    /// <summary>A row under <paramref name="spawnPoint"/>, its top edge at <paramref name="y"/> (0 or below).</summary>
    public static ItemTemplate Create(UiNode spawnPoint, string name, float y, bool rowIsButton)
    {
        var top = new Vector2(0.5f, 1);
        var node = StoreLook.Box(spawnPoint, name, top, top, new Vector2(0, y), new Vector2(StoreLayout.ListWidth, RowHeight));
        var background = StoreLook.Fill(node, StoreLook.Card);
        var left = new Vector2(0, 0.5f);
        var cover = StoreLook.Box(node, "Image", left, left, new Vector2(16, 0), new Vector2(CoverWidth, CoverHeight));
        StoreLook.Fill(cover, UiColor.White).RaycastTarget = false;
        StoreLook.Label(StoreLook.Box(node, "Text", left, left, new Vector2(190, 0), new Vector2(700, RowHeight)), "", 32, StoreLook.Ink, TextAnchor.MiddleLeft);
        if (rowIsButton)
        {
            node.AddComponent<UiButton>().TargetGraphic = background;
            var end = new Vector2(1, 0.5f);
            StoreLook.Label(StoreLook.Box(node, "Hint", end, end, new Vector2(-ButtonMargin - 10, 0), new Vector2(ButtonWidth, RowHeight)), PlayHint, 26, StoreLook.Accent, TextAnchor.MiddleRight);
            return new ItemTemplate(node);
        }
        var right = new Vector2(1, 0.5f);
        StoreLook.Button(node, "DownloadPlayButton", right, right, new Vector2(-ButtonMargin, 0), new Vector2(ButtonWidth, ButtonHeight), DownloadCaption, StoreLook.Accent, UiColor.White);
        StoreLook.Button(node, "OnlinePlayButton", right, right, new Vector2(-2 * ButtonMargin - ButtonWidth, 0), new Vector2(ButtonWidth, ButtonHeight), OnlineCaption, StoreLook.Raised, StoreLook.Ink);
        return new ItemTemplate(node);
    }
}
