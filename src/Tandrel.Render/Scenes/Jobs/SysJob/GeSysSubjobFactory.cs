using System.Globalization;
using Render.Kinds;
using Render.Scenes.Jobs.SysJob.Subjobs;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Jobs.SysJob;

/// <summary>
/// Makes the sub-job of a "sys" record from the running game's system sub-job kinds
/// (<see cref="GameKinds.SysSubjobs"/>), which are registered under the command's enumeration name.
/// </summary>
public static class GeSysSubjobFactory
{
    public const string SubjobNamespace = "Render.Scenes.Jobs.SysJob.Subjobs.";
    public const string SubjobNamePattern = "{0}GeSys{1}Subjob";

    /// <summary>
    /// The command's number: only the first letter is case-insensitive ("cgOpen" and "CgOpen" name
    /// one command, "cgopen" none). A blank or unknown command is logged and gives <see cref="GeSysJobType.Default"/>.
    /// </summary>
    public static GeSysJobType GetGeSysJobType(string? command)
    {
        var name = string.IsNullOrEmpty(command) ? "" : char.ToUpperInvariant(command[0]) + command[1..];
        if (!string.IsNullOrWhiteSpace(command) && FastEnum<GeSysJobType>.TryParse(name, EParseCase.Matched, out var type))
            return type;
        Log.Error("Not support sys command " + name);
        return GeSysJobType.Default;
    }

    /// <summary>The class name of a command's sub-job.</summary>
    public static string GetSubjobName(GeSysJobType type) =>
        string.Format(CultureInfo.InvariantCulture, SubjobNamePattern, SubjobNamespace, type.ToString());

    /// <summary>The sub-job for the record's command, or none (always for <see cref="GeSysJobType.Default"/>).</summary>
    public static GeSysSubjob? Create(KindRegistry<Func<GeSysSubjob>> kinds, Job job)
    {
        var type = GetGeSysJobType(job.command);
        var create = kinds.Find(type.ToString());
        if (create == null)
        {
            Log.Debug("GeSysSubjob(" + GetSubjobName(type) + ") not found.");
            return null;
        }
        return create();
    }
}
