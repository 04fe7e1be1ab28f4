/*
 * Checks the viewer's layering on the compiled assembly and its folder layout on the sources.
 * Edges takes each type from ViewerTypes, collects the types it mentions through NamedTypes and
 * Flatten, and reduces both ends to rooms with RoomOf; Rank then turns a room into its row in
 * Rooms, so row order is the rule being tested. The module is read once and shared by the tests. A
 * new namespace needs a row in Rooms, because a type without a room adds no edges to the scan.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Orivane.Tests;

/// <summary>
/// The viewer's rooms, lowest first: a room may name the rooms below it and none above. Read from the compiled
/// assembly (signatures and method bodies), so that implicit namespace visibility or a full type name cannot slip
/// past, and from the sources, so that every file sits in the namespace of its folder.
/// </summary>
public sealed class FolderDependencyTests
{
    /// <summary>Namespace → room; the order of the rows is the order of the house.</summary>
    private static readonly (string room, string[] namespaces)[] Rooms =
    [
        ("geo", ["Orivane.Geo", "Orivane.Geo.Maths"]),
        ("data", ["Orivane.Data"]),
        ("ui", ["Orivane.UI"]),
        ("shell", ["Orivane.Shell"]),
        ("maps", ["Orivane.Maps", "Orivane.Maps.Land"]),
        ("timeline", ["Orivane.Timeline"]),
        // The map's 3D boats pose with the immersive boat's animation.
        ("immersive", ["Orivane.Immersive"]),
        ("overlays", ["Orivane.Overlays", "Orivane.Overlays.Wind", "Orivane.Overlays.Decorations", "Orivane.Overlays.Medias"]),
        ("actors", ["Orivane.Actors"]),
        ("shell/startup", ["Orivane.Shell.Startup"]),
        ("scenes", ["Orivane.Scenes"]),
        ("app", ["Orivane", "Orivane.App"]),
    ];

    [Fact]
    public void Every_room_names_only_the_rooms_below_it()
    {
        // A higher row may name a lower one: actors (row 8) naming geo (row 0) passes, while maps
        // (row 4) naming overlays (row 7) is an offence.
        var offences = Edges()
            .Where(e => Rank(e.to) > Rank(e.from))
            .Select(e => $"{e.from} → {e.to}: {e.example}")
            .ToList();
        Assert.True(offences.Count == 0, "Names against the order of the rooms:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void Every_type_lives_in_a_room()
    {
        // Edges skips types without a room, so a namespace missing from Rooms would escape the
        // order test; this check makes it fail here instead.
        var homeless = ViewerTypes()
            .Where(t => RoomOf(t) is null)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(homeless);
    }

    [Fact]
    public void Every_file_is_in_the_namespace_of_its_folder()
    {
        var viewer = Path.Combine(RepositoryRoot(), "src", "Orivane");
        // Build output under bin and obj also holds .cs files, generated ones whose namespaces
        // follow no folder. Whole path segments are compared, so a folder named "objects" would
        // still be checked.
        var misplaced = Directory.EnumerateFiles(viewer, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(viewer, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(f => (file: Path.GetRelativePath(viewer, f), ns: DeclaredNamespace(f)))
            .Where(f => f.ns != ExpectedNamespace(f.file))
            .Select(f => $"{f.file}: {f.ns}, expected {ExpectedNamespace(f.file)}")
            .ToList();
        Assert.Empty(misplaced);
    }

    /// <summary>The scan is not blind: edges that must exist are seen, through signatures and method bodies alike.</summary>
    [Fact]
    public void The_scan_sees_the_edges_that_exist()
    {
        // The examples are dropped so that a bare pair can be looked up. An empty scan would let
        // the order test pass with nothing checked.
        var edges = Edges().Select(e => (e.from, e.to)).ToHashSet();
        Assert.Contains(("scenes", "maps"), edges);
        Assert.Contains(("actors", "geo"), edges);
        Assert.Contains(("app", "scenes"), edges);
    }

    /// <summary>
    /// The row index, 0 for geo. A name absent from the table gives -1 and would rank below geo, so
    /// callers pass rooms obtained from RoomOf.
    /// </summary>
    private static int Rank(string room) => Array.FindIndex(Rooms, r => r.room == room);

    /// <summary>
    /// Matches the whole namespace, not a prefix: "Orivane.Maps.Land" has a room because it is
    /// listed itself. With no match, FirstOrDefault returns the default tuple, whose room is null.
    /// </summary>
    private static string? RoomOfNamespace(string ns) =>
        Rooms.FirstOrDefault(r => r.namespaces.Contains(ns)).room;

    private static string? RoomOf(TypeReference type) => RoomOfNamespace(Outermost(type).Namespace);

    /// <summary>
    /// Located through a type of the viewer, so the assembly read is the one the tests run against;
    /// Lazy keeps it to one read for all tests of the class.
    /// </summary>
    private static readonly Lazy<ModuleDefinition> Viewer = new(() =>
        ModuleDefinition.ReadModule(typeof(Orivane.Scenes.GameScenes).Assembly.Location));

    /// <summary>The viewer's own types; the compiler's helpers (names in angle brackets, attributes it emits) are no one's.</summary>
    private static IEnumerable<TypeDefinition> ViewerTypes() =>
        Viewer.Value.GetTypes().Where(t => !Outermost(t).Name.StartsWith('<')
            && !Outermost(t).Namespace.StartsWith("Microsoft", StringComparison.Ordinal)
            && !Outermost(t).Namespace.StartsWith("System", StringComparison.Ordinal));

    /// <summary>
    /// Cecil leaves the namespace of a nested type empty, so the room has to be looked up on the
    /// type at the top of the nesting chain.
    /// </summary>
    private static TypeReference Outermost(TypeReference type)
    {
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return type;
    }

    /// <summary>Room-to-room edges with one example each: which type names which.</summary>
    private static IEnumerable<(string from, string to, string example)> Edges()
    {
        var edges = new Dictionary<(string, string), string>();
        var module = Viewer.Value;
        // Nested types are included, so lambda and iterator bodies, which the compiler moves into
        // nested classes, count for the room of the enclosing type.
        foreach (var type in ViewerTypes())
        {
            if (RoomOf(type) is not { } from)
                continue;
            foreach (var named in NamedTypes(type))
            {
                // Library types drop out here because their namespaces have no room, and a room
                // may name itself freely.
                if (named.Scope != module && named.Module != module || RoomOf(named) is not { } to || to == from)
                    continue;
                // TryAdd keeps the first example found for a pair of rooms; later ones are
                // ignored, so a failure lists one line per pair.
                edges.TryAdd((from, to), $"{type.FullName} names {named.FullName}");
            }
        }
        return edges.Select(e => (e.Key.Item1, e.Key.Item2, e.Value));
    }

    /// <summary>
    /// Lazily lists the types that a type's declaration, members and method bodies mention.
    /// Duplicates are expected; Edges merges them.
    /// </summary>
    private static IEnumerable<TypeReference> NamedTypes(TypeDefinition type)
    {
        if (type.BaseType is { } baseType) foreach (var t in Flatten(baseType)) yield return t;
        foreach (var i in type.Interfaces) foreach (var t in Flatten(i.InterfaceType)) yield return t;
        foreach (var field in type.Fields) foreach (var t in Flatten(field.FieldType)) yield return t;
        foreach (var property in type.Properties) foreach (var t in Flatten(property.PropertyType)) yield return t;
        foreach (var method in type.Methods)
        {
            foreach (var t in Flatten(method.ReturnType)) yield return t;
            foreach (var p in method.Parameters) foreach (var t in Flatten(p.ParameterType)) yield return t;
            // Abstract, interface and extern methods have a signature but no instructions to walk.
            if (!method.HasBody)
                continue;
            foreach (var v in method.Body.Variables) foreach (var t in Flatten(v.VariableType)) yield return t;
            foreach (var instruction in method.Body.Instructions)
            {
                // A TypeReference is itself a MemberReference, so it is matched first; otherwise a
                // nested type would be reported as its declaring type. A call or field access
                // counts as naming the type that declares the member, and operands such as
                // strings, numbers or branch targets give null.
                var operand = instruction.Operand switch
                {
                    TypeReference t => t,
                    MemberReference m => m.DeclaringType,
                    _ => null,
                };
                if (operand is not null) foreach (var t in Flatten(operand)) yield return t;
                // A call chain can use a type that no local variable or signature mentions, so the
                // return type of the called method counts too.
                if (instruction.Operand is MethodReference { ReturnType: var r } called && instruction.OpCode != OpCodes.Ldtoken)
                    foreach (var t in Flatten(r)) yield return t;
                // For a generic method returning T, the declared return type is a type parameter,
                // which Flatten drops; the concrete type appears just in these arguments.
                if (instruction.Operand is GenericInstanceMethod generic)
                    foreach (var a in generic.GenericArguments) foreach (var t in Flatten(a)) yield return t;
            }
        }
    }

    /// <summary>A type and the types inside it: element types of arrays, pointers and references, generic arguments.</summary>
    private static IEnumerable<TypeReference> Flatten(TypeReference type)
    {
        switch (type)
        {
            // Must precede TypeSpecification, its base class, or the arguments would be lost.
            // Dictionary<string, Foo[]> yields Dictionary, string and Foo.
            case GenericInstanceType generic:
                foreach (var t in Flatten(generic.ElementType)) yield return t;
                foreach (var a in generic.GenericArguments) foreach (var t in Flatten(a)) yield return t;
                break;
            case TypeSpecification wrapped:
                foreach (var t in Flatten(wrapped.ElementType)) yield return t;
                break;
            // A type parameter such as T stands for no concrete type, so it names no room.
            case GenericParameter:
                break;
            default:
                yield return type;
                break;
        }
    }

    /// <summary>
    /// Takes the first line that starts with "namespace ", so both the file-scoped and the block
    /// form work. Without one the result is empty, which never equals an expected namespace, and
    /// the file is reported.
    /// </summary>
    private static string DeclaredNamespace(string file) =>
        File.ReadLines(file).Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal))?
            ["namespace ".Length..].TrimEnd(';', ' ', '{') ?? "";

    /// <summary>Folder a/b_c → namespace Orivane.A.BC; the root folder is Program's own.</summary>
    private static string ExpectedNamespace(string relativeFile)
    {
        // A root file has an empty directory name; removing empty entries leaves no folders, so
        // the result is plain "Orivane" and Pascal never indexes an empty string.
        var folders = Path.GetDirectoryName(relativeFile)!.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        return string.Join(".", new[] { "Orivane" }.Concat(folders.Select(Pascal)));
    }

    /// <summary>
    /// Changes the first letter alone, so overlays/wind gives Overlays.Wind; "ui" is the exception,
    /// capitalised in full.
    /// </summary>
    private static string Pascal(string folder) => folder switch
    {
        "ui" => "UI",
        _ => char.ToUpperInvariant(folder[0]) + folder[1..],
    };

    /// <summary>
    /// Climbs from the test output folder until a directory holds the solution file, so the tests
    /// don't depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orivane.sln"))) return dir.FullName;
        throw new InvalidOperationException("Orivane.sln not found above the test assembly.");
    }
}
