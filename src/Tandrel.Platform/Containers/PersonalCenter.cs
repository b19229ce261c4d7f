using Platform.Data;
using Tandrel.Engine.Ui;

namespace Platform.Containers;

/// <summary>The signed-in user's own page, with its footer; without a user the page channel shows Login instead.</summary>
public sealed class PersonalCenter : FooterPage
{
    public const string FooterPath = "PersonalCenterCanvas/Footer";

    public PersonalCenter(UiNode canvas)
        : base(canvas, Broadcast.Page.PersonalCenter, FooterPath)
    {
    }
}
