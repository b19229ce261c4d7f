using System.Globalization;
using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Utils;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>
/// Sets the volume of one kind of audio ("music"; the sound and voice commands derive from it):
/// stores it under sys.env.&lt;command&gt;.1 and scales every live audio element of that kind by it.
/// </summary>
public class GeSysMusicSubjob : GeSysSubjob
{
    public const float DefaultVolume = 0.6f;

    public override void Execute(GeScene scene)
    {
        var command = jobConfig.command ?? "";
        var args = GetArgs(scene, jobConfig);
        var volume = string.IsNullOrWhiteSpace(args.volume) ? DefaultVolume : Float.FromString(args.volume);
        var path = "sys.env." + command + ".1";
        Db.Set(path, new JValue(volume));
        Notify(scene, path);
        foreach (var audio in App.App.audios.ToArray())
        {
            if (audio.GetGeType() != command)
                continue;
            var own = Float.FromString(audio.GetConfig().volume);
            audio.Invoke("SetVolume", new object?[] { (volume * own).ToString(CultureInfo.InvariantCulture) });
        }
    }
}
