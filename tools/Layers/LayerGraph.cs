namespace Popbot.Tools.Layers;

/// <summary>
/// Who uses whom among the namespaces of a set of assemblies, as read by <see cref="ReferenceReader"/>.
/// The namespaces of the detailed assembly are nodes of their own; every other assembly read is one
/// node, and so is every library outside the set that is not part of .NET itself.
/// </summary>
internal sealed class LayerGraph
{
    private readonly SortedDictionary<string, SortedSet<string>> _uses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodeKind> _kinds = new(StringComparer.Ordinal);

    private LayerGraph()
    {
    }

    public IEnumerable<string> Nodes => _uses.Keys;

    public static LayerGraph Read(IReadOnlyList<string> assemblyPaths, string detailedAssembly)
    {
        var graph = new LayerGraph();
        var readers = assemblyPaths.Select(p => new ReferenceReader(p)).ToList();
        try
        {
            var inSet = readers.Select(r => r.AssemblyName).ToHashSet(StringComparer.Ordinal);
            foreach (var reader in readers)
            {
                foreach (var (ns, _, uses) in reader.Types())
                {
                    if (TypeUse.IsFrameworkName(ns))
                        continue;
                    string from = graph.Node(reader.AssemblyName, ns, detailedAssembly, inSet);
                    foreach (var use in uses)
                    {
                        if (use.IsFramework)
                            continue;
                        string assembly = use.Assembly.Length == 0 ? reader.AssemblyName : use.Assembly;
                        string to = graph.Node(assembly, use.Namespace, detailedAssembly, inSet);
                        if (to != from)
                            graph._uses[from].Add(to);
                    }
                }
            }
        }
        finally
        {
            foreach (var r in readers)
                r.Dispose();
        }
        return graph;
    }

    public NodeKind KindOf(string node) => _kinds[node];

    /// <summary>The nodes <paramref name="node"/> uses directly.</summary>
    public IReadOnlySet<string> Uses(string node) => _uses[node];

    /// <summary>The nodes that use <paramref name="node"/> directly.</summary>
    public IEnumerable<string> UsedBy(string node) => _uses.Where(kv => kv.Value.Contains(node)).Select(kv => kv.Key);

    /// <summary>Every node reachable from <paramref name="node"/>, itself included.</summary>
    public IReadOnlySet<string> Reach(string node)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { node };
        var stack = new Stack<string>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            foreach (var next in _uses[stack.Pop()])
            {
                if (seen.Add(next))
                    stack.Push(next);
            }
        }
        return seen;
    }

    /// <summary>
    /// The group of each node: nodes that use each other in a circle share one (strongly connected
    /// components); a node in no circle is a group of its own.
    /// </summary>
    public IReadOnlyDictionary<string, int> Groups()
    {
        var group = new Dictionary<string, int>(StringComparer.Ordinal);
        int next = 0;
        foreach (var node in _uses.Keys)
        {
            if (group.ContainsKey(node))
                continue;
            var reach = Reach(node);
            foreach (var other in reach)
            {
                if (!group.ContainsKey(other) && Reach(other).Contains(node))
                    group[other] = next;
            }
            next++;
        }
        return group;
    }

    /// <summary>
    /// The direct uses worth drawing: a use between two groups is left out when the groups are
    /// also joined by a longer path, so the picture keeps what reaches what with the fewest
    /// arrows. Uses inside a group (a circle) are all kept.
    /// </summary>
    public IEnumerable<(string From, string To)> Arrows()
    {
        var group = Groups();
        var groupUses = new Dictionary<int, HashSet<int>>();
        foreach (var (from, tos) in _uses)
        {
            foreach (var to in tos)
            {
                if (group[from] == group[to])
                    continue;
                if (!groupUses.TryGetValue(group[from], out var set))
                    groupUses[group[from]] = set = new HashSet<int>();
                set.Add(group[to]);
            }
        }
        bool Longer(int from, int to)
        {
            var seen = new HashSet<int>();
            var stack = new Stack<int>();
            foreach (var first in groupUses.GetValueOrDefault(from, []))
            {
                if (first != to)
                    stack.Push(first);
            }
            while (stack.Count > 0)
            {
                int g = stack.Pop();
                if (g == to)
                    return true;
                if (!seen.Add(g))
                    continue;
                foreach (var n in groupUses.GetValueOrDefault(g, []))
                    stack.Push(n);
            }
            return false;
        }
        foreach (var (from, tos) in _uses)
        {
            foreach (var to in tos)
            {
                if (group[from] == group[to] || !Longer(group[from], group[to]))
                    yield return (from, to);
            }
        }
    }

    /// <summary>
    /// The layer of each node: 0 for a node that uses nothing of the set, otherwise one above the
    /// highest layer it uses; the members of a circle share a layer.
    /// </summary>
    public IReadOnlyDictionary<string, int> Layers()
    {
        var group = Groups();
        var layer = new Dictionary<int, int>();
        int Of(int g)
        {
            if (layer.TryGetValue(g, out int known))
                return known;
            layer[g] = 0;
            int highest = -1;
            foreach (var (from, tos) in _uses)
            {
                if (group[from] != g)
                    continue;
                foreach (var to in tos)
                {
                    if (group[to] != g)
                        highest = Math.Max(highest, Of(group[to]));
                }
            }
            return layer[g] = highest + 1;
        }
        return _uses.Keys.ToDictionary(n => n, n => Of(group[n]), StringComparer.Ordinal);
    }

    private string Node(string assembly, string ns, string detailedAssembly, HashSet<string> inSet)
    {
        string node;
        NodeKind kind;
        if (assembly == detailedAssembly)
        {
            node = ns;
            kind = NodeKind.Namespace;
        }
        else
        {
            node = assembly;
            kind = inSet.Contains(assembly) ? NodeKind.Assembly : NodeKind.Library;
        }
        if (_kinds.TryAdd(node, kind))
            _uses[node] = new SortedSet<string>(StringComparer.Ordinal);
        return node;
    }
}

internal enum NodeKind
{
    /// <summary>A namespace of the detailed assembly.</summary>
    Namespace,

    /// <summary>Another assembly of the set, drawn whole.</summary>
    Assembly,

    /// <summary>A library the set uses from outside.</summary>
    Library,
}
