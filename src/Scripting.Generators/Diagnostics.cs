/*
 * Defines the build errors that Site reports when a registry call cannot be bound. Site.Report
 * fills {0} with the type and member label and the caller's arguments follow from {1}, so the
 * placeholders and the arguments at each call must be changed together. UnknownType is created
 * directly, with the builder method's name as {0}.
 */
using Microsoft.CodeAnalysis;

namespace GameShell.Scripting.Generators;

/// <summary>Registry entries the generator cannot bind: each fails the build and names the member.</summary>
internal static class BindingDiagnostics
{
    private const string Category = "GameShell.Scripting";

    public static readonly DiagnosticDescriptor NotConstant = new(
        "GSB001", "Registered name is not a constant",
        "{0}: the name passed to {1} is not a constant; the script interface is bound at build time, so every registered name must be a literal or a const",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {1} is the kind of member looked for, {2} its host name and {3} the type searched.
    /// </summary>
    public static readonly DiagnosticDescriptor NotFound = new(
        "GSB002", "Registered member does not exist",
        "{0}: no {1} named '{2}' on {3}",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Unsupported = new(
        "GSB003", "Member cannot cross into Lua",
        "{0}: {1} cannot cross into Lua",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {1} and {2} are the parameter lists of the two overloads, as Site.Describe writes them.
    /// </summary>
    public static readonly DiagnosticDescriptor Unorderable = new(
        "GSB004", "Overloads cannot be told apart",
        "{0}: overloads {1} and {2} take the same kinds of arguments, so a script call could never choose between them",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor UnknownType = new(
        "GSB005", "Registered type unknown at build time",
        "{0}: the generator cannot tell which registered type this builder belongs to; call it on the builder that Type, Value or Private returns",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {1} is a whole predicate from the caller, such as "has no getter", so it must read on from
    /// the label.
    /// </summary>
    public static readonly DiagnosticDescriptor WrongAccess = new(
        "GSB006", "Field registered with the wrong access",
        "{0} {1}",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
