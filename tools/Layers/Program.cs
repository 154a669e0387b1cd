using System.Text;
using Popbot.Tools.Layers;

// Draws the layers of the code from the compiled assemblies: which namespace uses which, read from
// the metadata and IL (see ReferenceReader), as a Mermaid picture and a table in Markdown.
//
//   Layers [--detail ASSEMBLY] [--core NAMESPACE] [--write FILE | --check FILE] ASSEMBLY.dll...
//
// --detail names the assembly whose namespaces are drawn one by one (the others are one box each),
// --core the namespace whose reach is drawn as the core. --write replaces the part of FILE between
// the layer markers with the drawing; --check exits 1 if that part differs from a fresh drawing.

const string Begin = "<!-- layers:begin -->";
const string End = "<!-- layers:end -->";

string detail = "Popbot.Platform";
string core = "Popbot.Platform.Scene";
string? write = null;
string? check = null;
var paths = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--detail" when i + 1 < args.Length:
            detail = args[++i];
            break;
        case "--core" when i + 1 < args.Length:
            core = args[++i];
            break;
        case "--write" when i + 1 < args.Length:
            write = args[++i];
            break;
        case "--check" when i + 1 < args.Length:
            check = args[++i];
            break;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal) || !File.Exists(args[i]))
            {
                Console.Error.WriteLine($"layers: cannot read '{args[i]}'");
                return 2;
            }
            paths.Add(args[i]);
            break;
    }
}
if (paths.Count == 0)
{
    Console.Error.WriteLine("usage: Layers [--detail ASSEMBLY] [--core NAMESPACE] [--write FILE | --check FILE] ASSEMBLY.dll...");
    return 2;
}

var graph = LayerGraph.Read(paths, detail);
string drawing = Draw(graph, detail, core);

string? file = write ?? check;
if (file is null)
{
    Console.Write(drawing);
    return 0;
}
string text = File.ReadAllText(file);
int begin = text.IndexOf(Begin, StringComparison.Ordinal);
int end = text.IndexOf(End, StringComparison.Ordinal);
if (begin < 0 || end < begin)
{
    Console.Error.WriteLine($"layers: {file} has no '{Begin}' ... '{End}' part");
    return 2;
}
string updated = string.Concat(text.AsSpan(0, begin + Begin.Length), "\n", drawing, text.AsSpan(end));
if (check is not null)
{
    if (updated == text)
        return 0;
    Console.Error.WriteLine($"layers: the picture in {file} is not the code's; run scripts/layers.sh");
    return 1;
}
File.WriteAllText(file, updated);
return 0;

static string Draw(LayerGraph graph, string detail, string core)
{
    var coreNodes = graph.Reach(core);
    var layers = graph.Layers();
    string prefix = detail + ".";
    string Label(string node) =>
        graph.KindOf(node) == NodeKind.Namespace && node.StartsWith(prefix, StringComparison.Ordinal) ? node[prefix.Length..] : node;
    static string Id(string node) => new(node.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
    string Box(string node) => graph.KindOf(node) switch
    {
        NodeKind.Library => $"{Id(node)}([\"{Label(node)}\"])",
        NodeKind.Assembly => $"{Id(node)}[[\"{Label(node)}\"]]",
        _ => $"{Id(node)}[\"{Label(node)}\"]",
    };

    var nodes = graph.Nodes.OrderBy(n => n, StringComparer.Ordinal).ToList();
    var sb = new StringBuilder();
    sb.Append("```mermaid\nflowchart TB\n");
    foreach (var node in nodes.Where(n => graph.KindOf(n) != NodeKind.Namespace))
        sb.Append("  ").Append(Box(node)).Append('\n');
    sb.Append("  subgraph ").Append(Id(detail)).Append("[\"").Append(detail).Append("\"]\n");
    foreach (var node in nodes.Where(n => graph.KindOf(n) == NodeKind.Namespace && !coreNodes.Contains(n)))
        sb.Append("    ").Append(Box(node)).Append('\n');
    sb.Append("    subgraph core[\"the world's core: what ").Append(Label(core)).Append(" reaches\"]\n");
    foreach (var node in nodes.Where(coreNodes.Contains))
        sb.Append("      ").Append(Box(node)).Append('\n');
    sb.Append("    end\n  end\n");
    foreach (var (from, to) in graph.Arrows().OrderBy(a => a.From, StringComparer.Ordinal).ThenBy(a => a.To, StringComparer.Ordinal))
        sb.Append("  ").Append(Id(from)).Append(" --> ").Append(Id(to)).Append('\n');
    sb.Append("```\n\n");

    sb.Append("| layer | namespace or assembly | uses directly | used directly by |\n|---|---|---|---|\n");
    foreach (var node in nodes.OrderByDescending(n => layers[n]).ThenBy(n => n, StringComparer.Ordinal))
    {
        string List(IEnumerable<string> names) =>
            string.Join(", ", names.OrderBy(n => n, StringComparer.Ordinal).Select(n => Label(n)));
        sb.Append("| ").Append(layers[node]).Append(" | ").Append(node)
            .Append(" | ").Append(List(graph.Uses(node)))
            .Append(" | ").Append(List(graph.UsedBy(node))).Append(" |\n");
    }
    return sb.ToString();
}
