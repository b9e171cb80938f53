namespace GameShell.Scripting.Binding;

/// <summary>A parameter's kind plus the host type to check host objects and value tables against.</summary>
internal readonly record struct ParamClass(ParamKind Kind, Type Type, bool Nullable);
