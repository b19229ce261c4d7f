/*
 * Connects database changes to the scene's watch jobs, and puts element records on screen and
 * refreshes them. SetWatch indexes the jobs in watch by the paths found in their templates;
 * WatchHandler later looks a changed path up there and starts its jobs without waiting for them,
 * so the index has to be filled first. AddGameObject ends in AddGameObjectCallback, which lists
 * visible elements in Elements, the list RerenderAll walks when needRenderAll is set.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Models.Db;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;

namespace Render.Scenes;

public partial class GeScene
{
    /// <summary>
    /// Takes a run that starts with a letter and reaches the closing brace without a break:
    /// "${user.name}" gives user.name, while "${a + b}" gives only b, since the space after a stops
    /// that run.
    /// </summary>
    private static readonly Regex WatchPath = new(@"(?!\${)[a-zA-Z][\w./[\]]*(?=\})", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));

    /// <summary>Fills the watches from the scene's watch list: each database path a job's templates mention.</summary>
    public void SetWatch()
    {
        if (model.Watch is not { Count: > 0 } jobs)
            return;
        foreach (var job in jobs.ToArray())
        {
            foreach (var path in WatchedPaths(job))
            {
                // WatchHandler formats the changed path the same way, so both sides must keep the
                // same call or the lookup misses.
                var key = Db.FormatPath(path, '.');
                if (!watch.TryGetValue(key, out var list))
                    watch[key] = list = new List<Job>();
                // A job that mentions one path twice is listed once, and so runs once per change.
                // Without a _cid it can't be recognised and is added at each mention.
                if (!string.IsNullOrWhiteSpace(job._cid) && list.Any(j => j._cid == job._cid))
                    continue;
                list.Add(job);
            }
        }
    }

    /// <summary>
    /// Gathers the texts of a job that may hold templates, by job type, then yields each path in
    /// them. Other job types yield nothing, and a new templated field has to be added here before
    /// its changes trigger the job.
    /// </summary>
    private static IEnumerable<string> WatchedPaths(Job job)
    {
        var texts = new List<string?>();
        switch (job.type)
        {
            case JobType.Element:
                var payload = job.payload;
                texts.Add(payload.url);
                texts.Add(payload.text);
                var s = payload.style;
                texts.AddRange(new[]
                {
                    s.opacity, s.left, s.top, s.width, s.height, s.visible, s.backgroundColor, s.angle, s.color, s.fontSize, s.textAlign,
                    s.fontFamily, s.fontStyle, s.fontWeight, s.textStrokeColor, s.textStrokeWidth, s.overflow, s.alpha, s.align,
                });
                if (payload.effects != null)
                {
                    foreach (var effect in payload.effects)
                    {
                        var p = effect.tweenConfig.props;
                        texts.AddRange(new[] { p.x, p.y, p.scaleX, p.scaleY, p.zoom, p.angle, p.alpha });
                    }
                }
                break;
            // Only the operands of the conditions are searched, not the jobs inside the branches.
            case JobType.If:
                foreach (var branch in job.ifs ?? new List<JobIf>())
                {
                    foreach (var condition in branch.conds ?? new List<JobCondition>())
                    {
                        texts.Add(OperandText(condition.a.from));
                        texts.Add(OperandText(condition.b.from));
                    }
                }
                break;
            case JobType.Plugin:
                // Only strings directly among the parameters are searched; those nested in objects
                // or arrays are passed over.
                foreach (var value in job.paramsObj?.Values ?? Enumerable.Empty<JToken>())
                {
                    if (value.Type == JTokenType.String)
                        texts.Add((string?)value);
                }
                break;
        }
        foreach (var text in texts)
        {
            if (string.IsNullOrWhiteSpace(text))
                continue;
            foreach (Match match in SafeRegex.Matches(WatchPath, text))
                yield return match.Value;
        }
    }

    /// <summary>
    /// Gives null for a missing operand, a boolean, an object or an array, which the caller skips
    /// as blank text.
    /// </summary>
    private static string? OperandText(JToken? operand) =>
        operand is JValue { Type: JTokenType.String or JTokenType.Integer or JTokenType.Float } value ? JsonText.Of(value) : null;

    /// <summary>Re-runs the watch jobs of a changed database path.</summary>
    public void WatchHandler(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return;
        var key = Db.FormatPath(path, '.');
        // The empty position list makes the log name jobs by _cid alone, because an index in this
        // per-path list is not the job's place in the scene's watch list.
        if (watch.TryGetValue(key, out var jobs) && jobs.Count > 0)
            Run(RunJobsAsync(jobs, "watch", Array.Empty<int>()), "Watch " + key);
        // A language change also runs the jobs watching selectLanguage, as a separate run that
        // does not wait for the first.
        if (key == "sys.env.language.1" && watch.TryGetValue("sys.env.selectLanguage.1", out var selected) && selected.Count > 0)
            Run(RunJobsAsync(selected, "watch", Array.Empty<int>()), "Watch sys.env.selectLanguage.1");
    }

    /// <summary>A copy of the props in which objects and arrays are deep copies; none for none.</summary>
    public Dictionary<string, JToken>? GetMergedProps(Dictionary<string, JToken>? values)
    {
        if (values == null)
            return null;
        var copy = new Dictionary<string, JToken>(values.Count);
        foreach (var (name, value) in values)
            copy[name] = value is JContainer ? value.DeepClone() : value;
        return copy;
    }

    public void SetProps(Dictionary<string, Prop>? declarations, Dictionary<string, JToken>? parameters, List<I18nConfig>? translations) =>
        propsT = GeSceneHelper.SetProps(props, declarations, parameters, translations);

    /// <summary>Re-applies every element when something they show has changed.</summary>
    public void RerenderAll(bool needTranslate)
    {
        if (isDestroyed || !needRenderAll)
            return;
        try
        {
            if (needTranslate)
            {
                RenderAllForTranslate();
            }
            else
            {
                // Walks a copy, so rendering may change Elements meanwhile.
                foreach (var element in Elements.ToArray())
                {
                    element.SetConfig();
                    element.Render(null, false, false);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return;
        }
        // Reached only when everything rendered; after an exception the flag stays set and the
        // next call tries again.
        needRenderAll = false;
    }

    /// <summary>The element shown for a record: one handed over from the previous scene, or a new one.</summary>
    public GeGameObject? AddGameObject(Element record)
    {
        if (!record.IsActive())
            return null;
        if (!string.IsNullOrWhiteSpace(record.handoffKey))
        {
            foreach (var kept in HandoffElements)
            {
                // Key and type must both match, otherwise the search goes on and may end in a new
                // element.
                if (kept.GetHandoffKey() != record.handoffKey || kept.GetGeType() != record.type)
                    continue;
                // The record is formatted before PatchConfig hands it to the kept element, which
                // then renders with it.
                GeSceneHelper.FormatGameObjData(ref record, props, DesignWidth, DesignHeight);
                kept.GetGameObject()?.SetParent(subGameObject);
                kept.Handoff(this);
                kept.PatchConfig(record);
                kept.Render(null, false, false);
                return AddGameObjectCallback(kept);
            }
        }
        return AddGameObjectCallback(GeSceneHelper.CreateGameObject(this, ref record, model.Elements));
    }

    /// <summary>
    /// Audio elements are returned without a parent or a place in Elements, so the element loop of
    /// RerenderAll does not reach them. Null passes straight through.
    /// </summary>
    public GeGameObject? AddGameObjectCallback(GeGameObject? element)
    {
        if (element == null || element.GetGeType() is ElementType.Music or ElementType.Sound or ElementType.Voice)
            return element;
        element.GetGameObject()?.SetParent(subGameObject);
        Elements.AddElement(element);
        return element;
    }

    /// <summary>
    /// Width and height fall back separately: a configured 1280 by 0 gives 1280 by 1080.
    /// </summary>
    private static int DesignWidth => App.App.config.width == 0 ? 1920 : App.App.config.width;

    private static int DesignHeight => App.App.config.height == 0 ? 1080 : App.App.config.height;
}
