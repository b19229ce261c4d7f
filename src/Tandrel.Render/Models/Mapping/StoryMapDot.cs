using System.Text;

namespace Render.Models.Mapping;

/// <summary>
/// Writes a story map in Graphviz's DOT language: folders and branch containers as clusters, plugins
/// in a cluster of their own, advancing as plain edges, jumps dashed, branches labelled with their
/// conditions, unreachable scenes dashed and red. With a coverage (the scenes some runs reached),
/// the scenes outside it are shaded grey. Every text from the document is quoted and escaped, so no
/// name can change the graph's structure.
/// </summary>
public static class StoryMapDot
{
    public const string NeverReachedFill = "#d9d9d9";

    public static string Write(StoryMap map, IReadOnlyCollection<string>? reached = null)
    {
        var covered = reached == null ? null : new HashSet<string>(reached, StringComparer.Ordinal);
        var dot = new StringBuilder();
        dot.Append("digraph story {\n");
        dot.Append("  graph [rankdir=TB, fontname=\"Helvetica\", label=").Append(Quote(map.Title ?? "story"));
        if (covered != null)
            dot.Append(", labelloc=t");
        dot.Append("];\n");
        dot.Append("  node [shape=box, style=\"rounded\", fontname=\"Helvetica\"];\n");
        dot.Append("  edge [fontname=\"Helvetica\", fontsize=10];\n");
        dot.Append("  ").Append(Quote(StoryMap.StartId)).Append(" [shape=circle, label=\"start\", style=\"filled\", fillcolor=\"black\", fontcolor=\"white\"];\n");
        // The end shows where the story can end: after a last scene, or at once.
        if (map.Start == StoryMap.EndId || map.Edges.Any(e => e.To == StoryMap.EndId))
            dot.Append("  ").Append(Quote(StoryMap.EndId)).Append(" [shape=doublecircle, label=\"end\"];\n");
        var clusters = 0;
        foreach (var node in map.TopLevel)
            WriteScene(dot, node, covered, "  ", ref clusters);
        if (map.Plugins.Count > 0)
        {
            dot.Append("  subgraph \"cluster_plugins\" {\n");
            dot.Append("    label=\"plugins\";\n    style=\"dashed\";\n");
            foreach (var plugin in map.Plugins)
                WriteNode(dot, plugin, covered: null, "    ");
            dot.Append("  }\n");
        }
        foreach (var (id, text) in map.Unresolved)
        {
            var template = id.StartsWith("?:", StringComparison.Ordinal);
            dot.Append("  ").Append(Quote(id)).Append(" [shape=note, label=").Append(Quote(template ? text : "no scene " + text))
                .Append(template ? ", style=\"dashed\"" : ", color=\"red\", fontcolor=\"red\"").Append("];\n");
        }
        dot.Append("  ").Append(Quote(StoryMap.StartId)).Append(" -> ").Append(Quote(map.Start)).Append(";\n");
        foreach (var edge in map.Edges)
        {
            dot.Append("  ").Append(Quote(edge.From)).Append(" -> ").Append(Quote(edge.To));
            var attributes = new List<string>();
            if (edge.Kind == StoryEdgeKind.Jump)
                attributes.Add("style=\"dashed\"");
            if (edge.Label.Length > 0)
                attributes.Add("label=" + Quote(edge.Label));
            if (attributes.Count > 0)
                dot.Append(" [").Append(string.Join(", ", attributes)).Append(']');
            dot.Append(";\n");
        }
        dot.Append("}\n");
        return dot.ToString();
    }

    private static void WriteScene(StringBuilder dot, StoryNode node, HashSet<string>? covered, string indent, ref int clusters)
    {
        if (node.Children.Count == 0 && !node.IsFolder)
        {
            WriteNode(dot, node, covered, indent);
            return;
        }
        // A folder or container: its scenes grouped under its name; a container is a scene of its own too.
        dot.Append(indent).Append("subgraph ").Append(Quote("cluster_" + clusters++)).Append(" {\n");
        var inner = indent + "  ";
        dot.Append(inner).Append("label=").Append(Quote(node.Name ?? node.Key)).Append(";\n");
        if (!node.IsFolder)
            WriteNode(dot, node, covered, inner);
        foreach (var child in node.Children)
            WriteScene(dot, child, covered, inner, ref clusters);
        dot.Append(indent).Append("}\n");
    }

    private static void WriteNode(StringBuilder dot, StoryNode node, HashSet<string>? covered, string indent)
    {
        var label = string.IsNullOrEmpty(node.Name) || node.Name == node.Key ? node.Key : node.Name + "\n" + node.Key;
        var styles = new List<string> { "rounded" };
        var attributes = new List<string>();
        var shape = node.Type switch
        {
            Structs.Game.SceneType.If or Structs.Game.SceneType.UserIf => "diamond",
            Structs.Game.SceneType.Options => "hexagon",
            _ => null,
        };
        if (shape != null)
            attributes.Add("shape=" + shape);
        if (!node.Reachable)
        {
            label += "\n(unreachable)";
            styles.Add("dashed");
            attributes.Add("color=\"red\"");
            attributes.Add("fontcolor=\"red\"");
        }
        if (covered != null && !node.IsPlugin && !covered.Contains(node.Key))
        {
            styles.Add("filled");
            attributes.Add("fillcolor=" + Quote(NeverReachedFill));
        }
        dot.Append(indent).Append(Quote(node.Id)).Append(" [label=").Append(Quote(label));
        if (styles.Count > 1)
            dot.Append(", style=").Append(Quote(string.Join(",", styles)));
        foreach (var attribute in attributes)
            dot.Append(", ").Append(attribute);
        dot.Append("];\n");
    }

    /// <summary>
    /// A DOT string: quotes and backslashes escaped (so "\N" and the like are not expanded), line
    /// breaks as DOT's centred "\n", other control characters left out.
    /// </summary>
    public static string Quote(string text)
    {
        var quoted = new StringBuilder(text.Length + 2);
        quoted.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': quoted.Append("\\\""); break;
                case '\\': quoted.Append("\\\\"); break;
                case '\n': quoted.Append("\\n"); break;
                default:
                    if (!char.IsControl(c))
                        quoted.Append(c);
                    break;
            }
        }
        return quoted.Append('"').ToString();
    }
}
