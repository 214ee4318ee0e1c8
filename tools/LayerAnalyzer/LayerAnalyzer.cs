/*
 * Checks the app's folder layering while the compiler runs. When a compilation starts, layers.txt
 * is taken from the additional files and parsed, and its own folder becomes the root that source
 * paths are measured from. CheckName then runs on the names in the code and CheckPartial on the
 * named types, both turning file paths into units through UnitOfPath. With no rules file nothing
 * is checked, and with unreadable rules only the parse errors are reported.
 */
using System;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Wumblet.Tools.LayerAnalyzer;

/// <summary>
/// Reports every name in an app file that resolves to a type or member declared in an app folder the file's folder may
/// not use (app/layers.txt), and partial types whose parts sit in two folders.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LayerAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// {0} is the using unit, {1} the name used, {2} the declaring unit and {3} the outermost type,
    /// spelled as an "allow" line needs it.
    /// </summary>
    public static readonly DiagnosticDescriptor UpwardReference = new(
        "WL0001", "Reference against the app's layers",
        "app/{0} uses '{1}' of type {3}, declared in app/{2}; app/{0} may use only its own folder and lower layers (app/layers.txt)",
        "Layers", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor SplitPartial = new(
        "WL0002", "Partial type across app folders",
        "'{0}' is declared in app/{1} and app/{2}; a type belongs to one folder (meet through an interface or hooks object instead)",
        "Layers", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor BadRules = new(
        "WL0003", "Unreadable layer rules", "{0}", "Layers", DiagnosticSeverity.Error, isEnabledByDefault: true, customTags: WellKnownDiagnosticTags.CompilationEnd);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics =>
        ImmutableArray.Create(UpwardReference, SplitPartial, BadRules);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // Callbacks may run in parallel, so they share only the parsed rules, which nothing
        // changes after Parse, and the root string.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var file = start.Options.AdditionalFiles.FirstOrDefault(f =>
                string.Equals(Path.GetFileName(f.Path), "layers.txt", StringComparison.OrdinalIgnoreCase));
            var text = file?.GetText(start.CancellationToken)?.ToString();
            if (file is null || text is null)
                return;
            // The closing slash keeps a sibling such as "app2/" from matching the root "app".
            var root = Path.GetDirectoryName(Path.GetFullPath(file.Path))!.Replace('\\', '/') + "/";
            var rules = LayerRules.Parse(text);
            if (rules.Errors.Count > 0)
            {
                // The start context can't report diagnostics itself, so the errors wait for the
                // end of the compilation.
                start.RegisterCompilationEndAction(end =>
                {
                    foreach (var error in rules.Errors)
                        end.ReportDiagnostic(Diagnostic.Create(BadRules, Location.None, error));
                });
                return;
            }
            string? UnitOfPath(string? path)
            {
                if (string.IsNullOrEmpty(path))
                    return null;
                // With root "/src/app/", "/src/app/core/A.cs" becomes "core/A.cs" and then unit
                // "core", if a layer line names it. Null means the file is outside the root or in
                // an unnamed folder.
                var full = Path.GetFullPath(path).Replace('\\', '/');
                return full.StartsWith(root, StringComparison.Ordinal) ? rules.UnitOf(full.Substring(root.Length)) : null;
            }
            start.RegisterSyntaxNodeAction(node => CheckName(node, rules, UnitOfPath),
                SyntaxKind.IdentifierName, SyntaxKind.GenericName);
            start.RegisterSymbolAction(symbol => CheckPartial(symbol, rules, UnitOfPath), SymbolKind.NamedType);
        });
    }

    /// <summary>
    /// Resolves one name to its declaration and asks MayUse about the two units. With "layer core"
    /// above "layer ui", core is level 1 and ui level 2, so a ui type named in core/A.cs is
    /// reported unless an "allow" line covers it.
    /// </summary>
    private static void CheckName(SyntaxNodeAnalysisContext context, LayerRules rules, Func<string?, string?> unitOf)
    {
        var from = unitOf(context.Node.SyntaxTree.FilePath);
        if (from is null || from == LayerRules.Bootstrap)
            return;
        var info = context.SemanticModel.GetSymbolInfo(context.Node, context.CancellationToken);
        // A name that doesn't bind cleanly is judged by its first candidate.
        var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        if (symbol is null)
            return;
        // An extension method called on a value is traced back to its static declaration.
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced })
            symbol = reduced;
        symbol = symbol.OriginalDefinition;
        // A constructor counts as its type. Namespaces, locals, parameters and type parameters
        // give null and are not checked.
        ISymbol? declared = symbol switch
        {
            INamedTypeSymbol named => named,
            IMethodSymbol { MethodKind: MethodKind.Constructor } ctor => ctor.ContainingType,
            IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol,
            _ => null,
        };
        if (declared is null || declared.Locations.All(l => !l.IsInSource))
            return;
        var type = declared as INamedTypeSymbol ?? declared.ContainingType;
        if (type is null)
            return;
        // Rules go by the outermost type, so a member of Outer.Inner in namespace App is looked up
        // as "App.Outer".
        var top = type;
        while (top.ContainingType is not null)
            top = top.ContainingType;
        var name = top.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "");
        string? firstBad = null;
        foreach (var location in declared.Locations)
        {
            // A null unit ends the check without a report, just as a permitted one does.
            var to = unitOf(location.SourceTree?.FilePath);
            if (to is null || rules.MayUse(from, to, name))
                return; // one part of the declaration the file may use is enough
            firstBad ??= to;
        }
        if (firstBad is not null)
            context.ReportDiagnostic(Diagnostic.Create(UpwardReference, context.Node.GetLocation(), from,
                declared is INamedTypeSymbol ? declared.Name : type.Name + "." + declared.Name, firstBad, name));
    }

    private static void CheckPartial(SymbolAnalysisContext context, LayerRules rules, Func<string?, string?> unitOf)
    {
        var type = (INamedTypeSymbol)context.Symbol;
        // A "partial" line must match this display string, which for a nested type includes the
        // outer type, unlike the names in "allow" lines.
        if (type.Locations.Length < 2 || rules.MaySplit(type.ToDisplayString()))
            return;
        var units = type.Locations.Where(l => l.IsInSource).Select(l => (Location: l, Unit: unitOf(l.SourceTree?.FilePath)))
            .Where(x => x.Unit is not null).ToList();
        // If no part lies in a known unit this is a default tuple, but the loop then has nothing
        // to visit.
        var first = units.FirstOrDefault();
        foreach (var other in units.Skip(1))
            if (other.Unit != first.Unit)
            {
                // Parts in core, core and ui give one report, placed at the ui part; returning
                // here keeps it to one per type.
                context.ReportDiagnostic(Diagnostic.Create(SplitPartial, other.Location, type.ToDisplayString(),
                    first.Unit, other.Unit));
                return;
            }
    }
}
