/*
 * Gives FooterPage the Category page name and footer path; its page-channel listener toggles the
 * canvas and binds the footer.
 */
using Platform.Data;
using Tandrel.Engine.Ui;

namespace Platform.Containers;

/// <summary>The Category page, with its footer.</summary>
public sealed class Category : FooterPage
{
    public const string FooterPath = "CategoryCanvas/Footer";

    public Category(UiNode canvas)
        : base(canvas, Broadcast.Page.Category, FooterPath)
    {
    }
}
