namespace Tandrel.Engine.Ui.Widgets;

public enum InputContentType
{
    Standard = 0,

    /// <summary>Shown as one mask character per character typed.</summary>
    Password = 1,
}
