using Platform.Data;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Containers;

/// <summary>The signed-in user's own page, with its footer; without a user the page channel shows Login instead.</summary>
public sealed class PersonalCenter : FooterPage
{
    public const string FooterPath = "PersonalCenterCanvas/Footer";

    public PersonalCenter(UiNode canvas)
        : base(canvas, Broadcast.Page.PersonalCenter, FooterPath)
    {
        _info = canvas.Find("Info")?.GetComponent<UiText>();
    }

    private readonly UiText? _info;

    /// <summary>Says who is signed in (the page channel shows this page only with a user).</summary>
    protected override void Shown()
    {
        if (_info != null && Main.Text(Me.User?["email"]) is { Length: > 0 } email)
            _info.Text = "Signed in as " + email + ".\nSign out from the Store or My games page.";
    }
}
