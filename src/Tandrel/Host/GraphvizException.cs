namespace Tandrel.Host;

/// <summary>Graphviz could not draw a picture; the message says why, in words for the command line.</summary>
public sealed class GraphvizException : Exception
{
    public GraphvizException(string message)
        : base(message)
    {
    }
}
