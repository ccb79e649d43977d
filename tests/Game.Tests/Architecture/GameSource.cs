using System.Collections.Immutable;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Prismfall.Game.Tests.Architecture;

/// <summary>How a name reaches what it names.</summary>
public enum ReachKind
{
    /// <summary>A type named, or a member of an object the code holds.</summary>
    Use,
    /// <summary>A static member: a global, a static event, a constant, an enum value, an extension.</summary>
    Static,
    /// <summary>A constructor.</summary>
    New,
    /// <summary>A base type or an implemented interface.</summary>
    Base,
}

/// <summary>An event joined (+=) or left (-=) by hand, where it is written.</summary>
public sealed record EventEdit(string File, int Line, string Event, bool Joins, string Where, bool OwnEvent);

/// <summary>One name in one file that is declared in another folder.</summary>
public sealed record Reach(string File, string FromFolder, string ToFolder, string Symbol, ReachKind Kind)
{
    /// <summary>The reach as the baseline and the failure messages write it.</summary>
    public string Text => Kind switch
    {
        ReachKind.New => $"{File}: new {Symbol}",
        ReachKind.Base => $"{File}: : {Symbol}",
        _ => $"{File}: {Symbol}",
    };
}

/// <summary>
/// The game project's source compiled here, so that every name in it is bound to what it means: bound, not grepped,
/// so an inlined constant, a type reached only through a member, a global using and a nested type all count.
/// Built once for the test run.
/// </summary>
internal sealed partial class GameSource
{
    private static readonly Lazy<GameSource> Shared = new(() => new GameSource(Locate()));

    /// <summary>Any folder laid out as the game's is (a test's small fixture).</summary>
    public static GameSource Analyze(string gameRoot) => new(gameRoot);

    public static GameSource Current => Shared.Value;

    public string GameRoot { get; }
    public IReadOnlyList<string> Errors { get; }
    public IReadOnlyList<Reach> Reaches { get; }

    /// <summary>Every += and -= on an event in the game's source.</summary>
    public IReadOnlyList<EventEdit> EventEdits { get; }

    /// <summary>Each source file (relative to the game's folder, with '/') and the namespace it declares, if any.</summary>
    public IReadOnlyDictionary<string, string?> Namespaces { get; }

    private readonly IReadOnlyDictionary<string, INamedTypeSymbol> appTypes;

    /// <summary>
    /// Whether app declares the type (written "Outer.Inner") and, when a member is given, a static of that name on it or
    /// a base ("*": any static).
    /// </summary>
    public bool DeclaresInApp(string type, string? member)
    {
        if (!appTypes.TryGetValue(type, out var symbol)) return false;
        if (member == null) return true;
        for (var t = symbol; t != null; t = t.BaseType)
            if (t.GetMembers().Any(m => m.IsStatic && (member == "*" || m.Name == member))) return true;
        return false;
    }

    private static readonly SymbolDisplayFormat NameFormat = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypes,
        memberOptions: SymbolDisplayMemberOptions.IncludeContainingType);

    private const string GlobalUsingsFile = "GlobalUsings.g.cs";

    private GameSource(string gameRoot)
    {
        GameRoot = gameRoot;
        var parse = new CSharpParseOptions(LanguageVersion.Preview, DocumentationMode.None);
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(GlobalUsings(gameRoot), parse, GlobalUsingsFile) };
        foreach (var file in SourceFiles(gameRoot))
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), parse, file));
        var compilation = CSharpCompilation.Create("Prismfall.Game.Source", trees, MetadataReferences(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
        Errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();

        // Only a name the game declares can bind to the game's own symbols: the rest is skipped before binding.
        var gameNames = new HashSet<string>(trees.Skip(1).SelectMany(t => t.GetRoot().DescendantNodes()).SelectMany(DeclaredNames));
        var reaches = new System.Collections.Concurrent.ConcurrentBag<Reach>();
        var edits = new System.Collections.Concurrent.ConcurrentBag<EventEdit>();
        var namespaces = new System.Collections.Concurrent.ConcurrentDictionary<string, string?>();
        var types = new System.Collections.Concurrent.ConcurrentDictionary<string, INamedTypeSymbol>();
        Parallel.ForEach(trees.Skip(1), tree =>
        {
            var file = Relative(gameRoot, tree.FilePath);
            var from = FolderOf(file);
            var root = tree.GetCompilationUnitRoot();
            namespaces[file] = root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString();
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in root.DescendantNodes())
            {
                if (node is AssignmentExpressionSyntax edit
                    && (edit.IsKind(SyntaxKind.AddAssignmentExpression) || edit.IsKind(SyntaxKind.SubtractAssignmentExpression))
                    && model.GetSymbolInfo(edit.Left).Symbol is IEventSymbol joined)
                {
                    var owner = model.GetEnclosingSymbol(edit.SpanStart)?.ContainingType;
                    bool ownEvent = owner != null && SymbolEqualityComparer.Default.Equals(owner.OriginalDefinition, joined.ContainingType.OriginalDefinition);
                    edits.Add(new EventEdit(file, edit.GetLocation().GetLineSpan().StartLinePosition.Line + 1, Name(joined),
                        edit.IsKind(SyntaxKind.AddAssignmentExpression), WhereOf(edit), ownEvent));
                }
                if (from == "app" && node is BaseTypeDeclarationSyntax && model.GetDeclaredSymbol(node) is INamedTypeSymbol own)
                    types[Name(own)] = own;
                bool candidate = node switch
                {
                    SimpleNameSyntax name => gameNames.Contains(name.Identifier.ValueText),
                    ImplicitObjectCreationExpressionSyntax or ObjectCreationExpressionSyntax => true,
                    _ => false,
                };
                if (!candidate) continue;
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;

                // A static member written through a type ("LevelsManager.Instance") reaches that type, even when the
                // member itself is inherited from a base elsewhere.
                if (node.Parent is MemberAccessExpressionSyntax access && access.Name == node && symbol.IsStatic
                    && model.GetSymbolInfo(access.Expression).Symbol is INamedTypeSymbol through)
                {
                    var throughFolder = FolderOfSymbol(through.OriginalDefinition);
                    if (throughFolder != null && throughFolder != from)
                        reaches.Add(new Reach(file, from, throughFolder, $"{Name(through)}.{symbol.Name}", ReachKind.Static));
                    if (FolderOfSymbol(Home(symbol)) == throughFolder) continue;
                }

                var home = Home(symbol);
                var to = FolderOfSymbol(home);
                if (to == null || to == from) continue;
                reaches.Add(new Reach(file, from, to, Name(symbol), KindOf(node, symbol)));
            }
        });
        Reaches = reaches.Distinct().OrderBy(r => r.File, StringComparer.Ordinal).ThenBy(r => r.Text, StringComparer.Ordinal).ToList();
        Namespaces = namespaces;
        appTypes = types;
        EventEdits = edits.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
    }

    private static IEnumerable<string> DeclaredNames(SyntaxNode node) => node switch
    {
        // An attribute is also written without its suffix.
        BaseTypeDeclarationSyntax type => [type.Identifier.ValueText, type.Identifier.ValueText.Replace("Attribute", "")],
        DelegateDeclarationSyntax d => [d.Identifier.ValueText],
        MethodDeclarationSyntax m => [m.Identifier.ValueText],
        PropertyDeclarationSyntax p => [p.Identifier.ValueText],
        EventDeclarationSyntax e => [e.Identifier.ValueText],
        VariableDeclaratorSyntax v when v.Parent?.Parent is BaseFieldDeclarationSyntax => [v.Identifier.ValueText],
        EnumMemberDeclarationSyntax e => [e.Identifier.ValueText],
        ParameterSyntax { Parent.Parent: RecordDeclarationSyntax } p => [p.Identifier.ValueText],
        _ => [],
    };

    // Where an event edit stands: in a lambda handed to a call (the recording helper's add and remove), in an event's
    // own add or remove accessor (passing the subscription on), or written by hand in a method.
    private static string WhereOf(SyntaxNode edit)
    {
        foreach (var a in edit.Ancestors())
        {
            if (a is AccessorDeclarationSyntax accessor
                && (accessor.IsKind(SyntaxKind.AddAccessorDeclaration) || accessor.IsKind(SyntaxKind.RemoveAccessorDeclaration)))
                return "accessor";
            if (a is LambdaExpressionSyntax { Parent: ArgumentSyntax { Parent.Parent: InvocationExpressionSyntax call } })
                return "call " + (call.Expression is MemberAccessExpressionSyntax m ? m.Name.Identifier.ValueText : call.Expression.ToString());
            if (a is MemberDeclarationSyntax) break;
        }
        return "hand";
    }

    private static ReachKind KindOf(SyntaxNode node, ISymbol symbol)
    {
        if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor }) return ReachKind.New;
        if (node.Ancestors().TakeWhile(a => a is not BaseTypeDeclarationSyntax).OfType<BaseListSyntax>().Any()
            && node.Ancestors().OfType<BaseTypeSyntax>().Any())
            return ReachKind.Base;
        if (symbol is IMethodSymbol { ReducedFrom: not null } || (symbol is not ITypeSymbol && symbol.IsStatic)) return ReachKind.Static;
        return ReachKind.Use;
    }

    /// <summary>The symbol whose declaration says where a name lives: a member's own, or the type's.</summary>
    private static ISymbol? Home(ISymbol symbol) => symbol switch
    {
        IMethodSymbol { ReducedFrom: { } extension } => extension.OriginalDefinition,
        IMethodSymbol { MethodKind: MethodKind.Constructor } constructor => constructor.ContainingType.OriginalDefinition,
        INamedTypeSymbol type => type.OriginalDefinition,
        IAliasSymbol alias => Home(alias.Target),
        IFieldSymbol or IPropertySymbol or IEventSymbol or IMethodSymbol => symbol.OriginalDefinition,
        _ => null, // namespaces, locals, parameters, labels, type parameters
    };

    private static string Name(ISymbol symbol) => symbol switch
    {
        IMethodSymbol { ReducedFrom: { } extension } => Name(extension),
        IMethodSymbol { MethodKind: MethodKind.Constructor } constructor => Name(constructor.ContainingType),
        IAliasSymbol alias => Name(alias.Target),
        _ => symbol.OriginalDefinition.ToDisplayString(NameFormat),
    };

    private string? FolderOfSymbol(ISymbol? symbol)
    {
        var location = symbol?.Locations.FirstOrDefault(l => l.IsInSource);
        var path = location?.SourceTree?.FilePath;
        if (path == null || path == GlobalUsingsFile) return null;
        return FolderOf(Relative(GameRoot, path));
    }

    /// <summary>The first folder under the game's folder; a file at the top (the entry) belongs to app.</summary>
    public static string FolderOf(string relativeFile)
    {
        var slash = relativeFile.IndexOf('/');
        return slash < 0 ? "app" : relativeFile[..slash];
    }

    private static IEnumerable<string> SourceFiles(string gameRoot) =>
        Directory.EnumerateFiles(gameRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => Relative(gameRoot, f) is var r && !r.StartsWith("obj/") && !r.StartsWith("bin/"))
            .Order(StringComparer.Ordinal);

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    // The SDK's implicit usings and the ones the build files add, as the real build sees them.
    private static string GlobalUsings(string gameRoot)
    {
        string[] implicitUsings =
        [
            "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
            "System.Threading.Tasks",
        ];
        var repo = Path.GetFullPath(Path.Combine(gameRoot, "..", ".."));
        var declared = new[] { Path.Combine(repo, "Directory.Build.props"), Path.Combine(gameRoot, "Game.csproj") }
            .Where(File.Exists)
            .SelectMany(f => UsingItem().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value));
        return string.Concat(implicitUsings.Concat(declared).Select(u => $"global using global::{u};\n"));
    }

    [GeneratedRegex("""<Using\s+Include="([^"]+)"\s*/>""")]
    private static partial Regex UsingItem();

    // The base library and everything the game builds on, but not the game's own built assembly.
    private static IEnumerable<MetadataReference> MetadataReferences() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path) is var name && (!name.StartsWith("Prismfall.") || name.StartsWith("Prismfall.Engine")))
            .Select(path => MetadataReference.CreateFromFile(path));

    private static string Locate() => Path.GetFullPath(Path.Combine(ContentPaths.Root, "..", "src", "Game"));
}
