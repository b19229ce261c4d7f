using Render.Models;
using Render.Scenes.Utils;
using Render.Structs.Game;

namespace Render.Scenes;

public partial class GeScene
{
    /// <summary>
    /// Shows every element's document text and address in the current language, except where an
    /// element job of the set-up hooks replaced them: then the job's own text or address wins, in the
    /// current language too.
    /// </summary>
    public void RenderAllForTranslate()
    {
        var elementJobs = GetCurrElementJobs().ToArray();
        var records = model.Elements ?? new List<Element>();
        foreach (var element in Elements.ToArray())
        {
            var id = element.GetId();
            var index = records.FindIndex(r => r._cid == id);
            if (index < 0)
                continue;
            var record = records[index];
            var patch = new Element { t = record.t };
            if (record.url != null)
                patch.url = TypeString.Stringlize(record.url, propsT, false, false);
            if (record.text != null)
                patch.text = record.text;
            GeSceneHelper.TranslateElement(ref patch);
            if (record.url != null || record.text != null)
            {
                var jobIndex = Array.FindIndex(elementJobs, j => j.element == id);
                if (jobIndex >= 0)
                {
                    var job = elementJobs[jobIndex];
                    GeSceneHelper.TranslateJob(ref job);
                    if (job.payload.text != null)
                        patch.text = job.payload.text;
                    if (record.url != null && job.payload.url != null)
                    {
                        patch.url = job.payload.url;
                        patch.texture = job.payload.url;
                    }
                }
            }
            element.PatchConfig(patch);
            element.Render(null, true, false);
        }
    }
}
