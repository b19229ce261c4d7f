namespace Render.Models.Checking;

/// <summary>
/// One problem in a game document. <see cref="Subject"/> says what it is about ("scene", "plugin",
/// "gallery entry", "component", "pack", "game"); uuid and name identify that scene or record.
/// </summary>
public sealed record CheckFinding(CheckSeverity Severity, string Subject, string? Uuid, string? Name, string Message)
{
    /// <summary>Where inside the scene or record the problem sits ("mounted[2].jobs[0]"), when known.</summary>
    public string? Path { get; init; }

    /// <summary>One line for the terminal: severity, what, its uuid and name, the message.</summary>
    public override string ToString()
    {
        var severity = Severity == CheckSeverity.Error ? "error" : "warning";
        var who = Subject;
        if (Uuid != null)
            who += " " + (Uuid.Length > 0 ? Uuid : "(no uuid)");
        if (!string.IsNullOrEmpty(Name))
            who += $" \"{Name}\"";
        return $"{severity}: {who}: {Message}";
    }
}
