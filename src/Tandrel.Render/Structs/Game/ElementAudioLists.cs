namespace Render.Structs.Game;

/// <summary>The audio an audio element stops or plays with it; held outside the element, which most elements leave unset.</summary>
public struct ElementAudioLists
{
    public List<string?>? stopTypeList;
    public List<string?>? stopList;
    public List<string?>? playList;

    /// <summary>Copies the present values of source onto target.</summary>
    public static void Merge(ref ElementAudioLists target, in ElementAudioLists source)
    {
        if (source.stopTypeList != null) target.stopTypeList = source.stopTypeList;
        if (source.stopList != null) target.stopList = source.stopList;
        if (source.playList != null) target.playList = source.playList;
    }
}
