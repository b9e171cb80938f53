/*
 * Turns one registry builder call into an interceptor that makes the same registration with code
 * generated at build time. Generate traces the receiver back to its registered type and picks a
 * handler by method name. The handler checks the members, sends bodies and entries to the shared
 * Writer and appends registration statements to _body, which WriteInterceptor finally wraps in a
 * method. A recorded diagnostic suppresses the interceptor, while a handler that adds neither text
 * nor diagnostic leaves an interceptor that only forwards the call. _body and Diagnostics
 * accumulate, so an instance is meant for one Generate run.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace GameShell.Scripting.Generators;

/// <summary>One builder call of the registry: what it registers, checked and turned into an interceptor with its entries.</summary>
internal sealed class Site
{
    private const string Ns = "global::GameShell.Scripting";
    private readonly InvocationExpressionSyntax _inv;
    private readonly SemanticModel _sm;
    private readonly Conversions _conv;
    private readonly Writer _w;
    private readonly CancellationToken _ct;
    private readonly IMethodSymbol _method;
    /// <summary>
    /// Statements for the interceptor, written as calls on its parameter b. Left empty, it makes
    /// WriteInterceptor forward the call with its own arguments.
    /// </summary>
    private readonly StringBuilder _body = new();
    /// <summary>
    /// Set by Generate before a handler runs, and null when the receiver cannot be traced. The
    /// handlers that use it with a null-forgiving operator are reached only after the needsType
    /// check.
    /// </summary>
    private ITypeSymbol? _type;
    /// <summary>
    /// True inside the lambda given to Private. It opens the lookup to non-public members and drops
    /// the word "public" from the messages.
    /// </summary>
    private bool _private;

    public Site(InvocationExpressionSyntax inv, SemanticModel sm, Conversions conv, Writer w, CancellationToken ct)
    {
        _inv = inv;
        _sm = sm;
        _conv = conv;
        _w = w;
        _ct = ct;
        // The call must already bind to a single method, since the later steps read this symbol
        // without a null check.
        _method = (IMethodSymbol)sm.GetSymbolInfo(inv, ct).Symbol!;
    }

    /// <summary>
    /// One entry is enough to hold back the interceptor, though bodies already handed to the Writer
    /// stay there. Complete only once Generate has returned.
    /// </summary>
    public List<Diagnostic> Diagnostics { get; } = [];

    private Location Where => _inv.GetLocation();

    /// <summary>
    /// The lambda forms can report an error without a known type, hence the fallback label.
    /// </summary>
    private string TypeLabel => _type?.Name ?? "registry";

    public void Generate()
    {
        // Requires a call written as receiver.Name(...); the cast throws for another shape.
        var receiver = ((MemberAccessExpressionSyntax)_inv.Expression).Expression;
        (_type, _private) = Target(receiver, 0);
        var name = _method.Name;
        var ps = _method.Parameters;
        // A constant with its value given needs nothing from the build.
        if (name == "Const" && ps.Length == 2) return;
        // A System.Delegate as second parameter marks the overload that carries its own
        // implementation. Its signature supplies the types, as it does for Property and the
        // one-argument Constructor, so these forms work even when the builder's type is unknown.
        bool lambdaForm = ps.Length >= 2 && ps[1].Type.ToDisplayString() == "System.Delegate";
        bool needsType = !(lambdaForm || name == "Property" || (name == "Constructor" && ps.Length == 1));
        if (needsType && _type == null)
        {
            Diagnostics.Add(Diagnostic.Create(BindingDiagnostics.UnknownType, Where, name));
            return;
        }
        switch (name)
        {
            // Must stand before the plain case for the same names, because the first match wins.
            // Otherwise Names would report the delegate argument as a name that is not a constant.
            case "Method" or "Static" when lambdaForm:
                Lambda(name == "Static");
                break;
            case "Method" or "Static":
                foreach (var n in Names()) Methods(n, n, name == "Static");
                break;
            case "MethodAs" or "StaticAs":
                // The Lua name comes first and the host name second. When the first is not
                // constant the second is not looked at, so one call reports one of them at a time.
                if (Constant(0) is { } lua && Constant(1) is { } clr) Methods(lua, clr, name == "StaticAs");
                break;
            case "Field" or "ReadOnly" or "StaticField" or "StaticReadOnly":
                // The method name carries both flags: StaticReadOnly gives isStatic true and
                // writable false, Field the reverse.
                foreach (var n in Names()) Field(n, name.StartsWith("Static", System.StringComparison.Ordinal), name is "Field" or "StaticField");
                break;
            case "Property":
                Property();
                break;
            case "ValueField":
                ValueField();
                break;
            case "Const" when ps.Length == 1:
                foreach (var n in Names()) Const(n);
                break;
            case "Constructor" when ps.Length == 0:
                Constructors();
                break;
            case "Constructor":
                ConstructorLambda();
                break;
        }
        // A call is bound as a whole: if one of the names in Method("A", "B") fails, neither gets
        // generated code.
        if (Diagnostics.Count > 0) return;
        WriteInterceptor();
    }

    // ---- what the call registers ----

    private void Methods(string luaName, string clrName, bool isStatic)
    {
        var t = _type!;
        // Adds nothing for these kinds, which leaves _body empty and the call forwarded as
        // written.
        if (t.TypeKind is TypeKind.Enum or TypeKind.Delegate) return;
        var found = new List<IMethodSymbol>();
        // Instance methods are collected from the type and its base classes, most derived first.
        // Static methods and interfaces are looked up on the type alone.
        var chain = isStatic || t.TypeKind == TypeKind.Interface ? [t] : Chain(t);
        foreach (var level in chain)
            foreach (var m in level.GetMembers(clrName).OfType<IMethodSymbol>())
            {
                // Keeps property accessors, operators and generic methods out, even when their
                // name matches.
                if (m.MethodKind != MethodKind.Ordinary || m.IsStatic != isStatic || m.IsGenericMethod) continue;
                if (!Visible(m, level, t)) continue;
                // The chain starts at the most derived type, so an override or a hiding method is
                // already in the list and the base declaration with the same parameters is
                // dropped. Return types play no part in this.
                if (found.Any(f => SameParameters(f, m))) continue;
                found.Add(m);
            }
        if (found.Count == 0)
        {
            Report(BindingDiagnostics.NotFound, luaName, (_private ? "" : "public ") + (isStatic ? "class-level operation" : "operation"), clrName, t.ToDisplayString());
            return;
        }
        var calls = new List<string>();
        var described = new List<(IMethodSymbol M, string Classes)>();
        foreach (var m in found)
        {
            // The failure has been reported by now; going on lets the remaining overloads report
            // theirs in the same build.
            if (!CheckSignature(luaName, m.Parameters, m.ReturnsVoid ? null : m.ReturnType, m.ReturnsByRef || m.ReturnsByRefReadonly)) continue;
            var classes = ScoreClasses(m.Parameters);
            // Compares with the overloads accepted so far. F(int) and F(long) both give "int" and
            // are reported, while F(int) and F(double) give "int" and "num" and pass.
            foreach (var (other, c) in described)
                if (c == classes)
                    Report(BindingDiagnostics.Unorderable, luaName, Describe(other), Describe(m));
            described.Add((m, classes));
            var (id, results) = CallBody(m, m.Parameters, isStatic ? null : t, impl: null, isCtor: false);
            calls.Add(Call(id, m.Parameters, m.ReturnsVoid ? null : m.ReturnType, results));
        }
        // Each overload gets a statement of its own under the shared Lua name, in the order found,
        // so those of the most derived type come first.
        foreach (var c in calls)
            _body.AppendLine($"            b.GeneratedMethod({Literal(luaName)}, {Ns}.LuaMemberKind.{(isStatic ? "StaticMethod" : "Method")}, {c});");
    }

    /// <summary>
    /// Registers the type's own constructors under the name "new". A struct, or another type that
    /// is not a class, adds nothing.
    /// </summary>
    private void Constructors()
    {
        var t = _type!;
        if (t.TypeKind != TypeKind.Class) return;
        var calls = new List<string>();
        var described = new List<(IMethodSymbol M, string Classes)>();
        foreach (var c in ((INamedTypeSymbol)t).InstanceConstructors)
        {
            // An abstract class fails this test for each constructor, which leaves calls empty and
            // ends in the NotFound report below.
            if (!(c.DeclaredAccessibility == Accessibility.Public || _private) || t.IsAbstract) continue;
            if (!CheckSignature("new", c.Parameters, null, false)) continue;
            var classes = ScoreClasses(c.Parameters);
            foreach (var (other, cl) in described)
                if (cl == classes)
                    Report(BindingDiagnostics.Unorderable, "new", Describe(other), Describe(c));
            described.Add((c, classes));
            var (id, results) = CallBody(c, c.Parameters, null, impl: null, isCtor: true);
            // A constructor symbol has no result type of its own, so the registered type is passed
            // as the result.
            calls.Add(Call(id, c.Parameters, t, results));
        }
        if (calls.Count == 0)
        {
            Report(BindingDiagnostics.NotFound, "new", (_private ? "" : "public ") + "constructor", ".ctor", t.ToDisplayString());
            return;
        }
        foreach (var c in calls)
            _body.AppendLine($"            b.GeneratedMethod(\"new\", {Ns}.LuaMemberKind.Constructor, {c});");
    }

    /// <summary>
    /// Registers an implementation supplied as a lambda or method group. In the instance form its
    /// first parameter is the object: (Unit u, int n) leaves (int n) as the script's parameters,
    /// with u at slot 1 and n at slot 2.
    /// </summary>
    private void Lambda(bool isStatic)
    {
        if (Constant(0) is not { } luaName) return;
        if (Impl(1, luaName) is not { } impl) return;
        var ps = impl.Method.Parameters;
        // An instance form needs a parameter for the object; without one nothing is added and the
        // call is forwarded.
        if (!isStatic && ps.Length == 0) return;
        var script = isStatic ? ps : ps.RemoveAt(0);
        if (script.Any(p => p.RefKind != RefKind.None))
        {
            Report(BindingDiagnostics.Unsupported, luaName, "a lambda with ref or out parameters");
            return;
        }
        // Impl checked every parameter and the result.
        var (id, results) = CallBody(impl.Method, script, isStatic ? null : ps[0].Type, impl, isCtor: false);
        var selfType = isStatic ? "null" : $"typeof({Conversions.Name(ps[0].Type)})";
        // The delegate appears here under the builder method's own parameter name.
        // WriteInterceptor repeats those names, so the text refers to the argument that arrives at
        // run time.
        _body.AppendLine($"            b.GeneratedLambda({Literal(luaName)}, {Ns}.LuaMemberKind.{(isStatic ? "StaticMethod" : "Method")}, {_method.Parameters[1].Name}, {selfType}, {Call(id, script, impl.Method.ReturnsVoid ? null : impl.Method.ReturnType, results)});");
    }

    /// <summary>
    /// Registers a factory under "new". It runs as a plain delegate call, so isCtor is false, the
    /// arguments start at slot 1 and the declared result type is pushed.
    /// </summary>
    private void ConstructorLambda()
    {
        if (Impl(0, "new") is not { } impl) return;
        var ps = impl.Method.Parameters;
        if (ps.Any(p => p.RefKind != RefKind.None))
        {
            Report(BindingDiagnostics.Unsupported, "new", "a factory with ref or out parameters");
            return;
        }
        var (id, results) = CallBody(impl.Method, ps, null, impl, isCtor: false);
        _body.AppendLine($"            b.GeneratedLambda(\"new\", {Ns}.LuaMemberKind.Constructor, {_method.Parameters[0].Name}, null, {Call(id, ps, impl.Method.ReturnType, results)});");
    }

    /// <summary>
    /// Binds one field or property with a getter and, when writable, a setter. The access checks
    /// come before any body is written, so a rejected member leaves no code behind.
    /// </summary>
    private void Field(string name, bool isStatic, bool writable)
    {
        var t = _type!;
        if (t.TypeKind is TypeKind.Enum or TypeKind.Delegate) return;
        ISymbol? member = null;
        // The nearest declaration wins, so a member hidden by a derived class is not reached.
        // Unlike static methods, static fields and properties are also looked up on base types.
        foreach (var level in Chain(t))
        {
            member = level.GetMembers(name).FirstOrDefault(m => m is IFieldSymbol or IPropertySymbol { IsIndexer: false }
                && m.IsStatic == isStatic && Visible(m, level, t));
            if (member != null) break;
        }
        if (member == null)
        {
            Report(BindingDiagnostics.NotFound, name, (_private ? "" : "public ") + (isStatic ? "class-level field or property" : "field or property"), name, t.ToDisplayString());
            return;
        }
        ITypeSymbol valueType;
        if (member is IFieldSymbol f)
        {
            // A const counts as static in Roslyn, so this is reached only from the two static
            // registrations.
            if (f.IsConst)
            {
                Report(BindingDiagnostics.WrongAccess, name, "is a const; register it with Const");
                return;
            }
            if (writable && f.IsReadOnly)
            {
                Report(BindingDiagnostics.WrongAccess, name, "is read-only in the host; register it with ReadOnly");
                return;
            }
            valueType = f.Type;
        }
        else
        {
            var p = (IPropertySymbol)member;
            if (p.GetMethod == null)
            {
                Report(BindingDiagnostics.WrongAccess, name, "has no getter");
                return;
            }
            // An init-only setter counts as none, because the object already exists when a script
            // writes to it. A non-public setter is accepted only in a private builder, where
            // SetterBody can go through an accessor.
            if (writable && (p.SetMethod == null || p.SetMethod.IsInitOnly || (p.SetMethod.DeclaredAccessibility != Accessibility.Public && !_private)))
            {
                Report(BindingDiagnostics.WrongAccess, name, "has no public setter; register it with ReadOnly");
                return;
            }
            valueType = p.Type;
        }
        // A setter body works on a local named self. For a struct that local is a copy, so the
        // write would be lost.
        if (!isStatic && t.IsValueType && writable)
        {
            Report(BindingDiagnostics.WrongAccess, name, "value types travel as tables; declare writable fields with ValueField");
            return;
        }
        if (!CheckType(name, valueType, "its type")) return;
        int get = GetterBody(member, valueType, isStatic ? null : t, null);
        // Stays "default" for a read-only registration, so the generated call always has an
        // argument in the setter's place.
        string set = "default";
        if (writable)
        {
            int s = SetterBody(member, valueType, isStatic ? null : t, null);
            set = $"new {Ns}.Binding.LuaGeneratedMember(&E{s}, &B{s})";
        }
        _body.AppendLine($"            b.GeneratedField({Literal(name)}, {(isStatic ? "true" : "false")}, typeof({Conversions.Name(valueType)}), new {Ns}.Binding.LuaGeneratedMember(&E{get}, &B{get}), {set});");
    }

    /// <summary>A constant read now, as the registry would read it at run time.</summary>
    private void Const(string name)
    {
        var t = _type!;
        // Only the type itself is searched, not its bases. A static property with a getter
        // qualifies as well as a static field.
        var member = t.GetMembers(name).FirstOrDefault(m => m is IFieldSymbol { IsStatic: true } or IPropertySymbol { IsStatic: true, GetMethod: not null, IsIndexer: false }
            && (m.DeclaredAccessibility == Accessibility.Public || _private));
        if (member == null)
        {
            Report(BindingDiagnostics.NotFound, name, (_private ? "" : "public ") + "constant", name, t.ToDisplayString());
            return;
        }
        string value;
        // A const is written into the code as a literal, which works even for a private one
        // because nothing has to name it. An enum member with value 1 becomes (Color)(1); the
        // inner parentheses keep a negative number from being parsed as a subtraction. A null
        // const falls through to access by name.
        if (member is IFieldSymbol { IsConst: true, ConstantValue: var c } f && c != null) value = $"({Conversions.Name(f.Type)})({ConstantLiteral(c)})";
        else if (Accessible(member)) value = $"{Conversions.Name(t)}.{Escape(member.Name)}";
        else
        {
            Report(BindingDiagnostics.Unsupported, name, "a private static value (only private consts can be read at build time)");
            return;
        }
        _body.AppendLine($"            b.Const({Literal(name)}, (object){value});");
    }

    /// <summary>
    /// Registers one member of a struct that travels as a Lua table. The call that ends a chain
    /// also builds a codec for all the chain's fields, so chained calls depend on each other's
    /// arguments.
    /// </summary>
    private void ValueField()
    {
        if (Constant(0) is not { } luaName || Constant(1) is not { } clrName) return;
        var t = _type!;
        if (!t.IsValueType || t.TypeKind == TypeKind.Enum) return;
        // The index is the text "i", the name of the store lambda's own parameter, so this reader
        // takes its position at run time. The whole-table codec below writes fixed numbers
        // instead.
        if (ValueFieldCode(luaName, clrName, "i") is not { } own) return;
        var tn = Conversions.Name(t);
        // defaultValue is the builder method's parameter, repeated by the interceptor, so it is
        // passed through at run time and needs no constant here.
        _body.AppendLine($"            b.GeneratedValueField<{tn}>({Literal(luaName)}, typeof({Conversions.Name(own.Type)}), defaultValue, static ({Ns}.Binding.ValueCodec<{tn}> c, {Ns}.LuaEnv env, global::System.IntPtr L, int idx, int i, ref {tn} v) => {own.Store}, static ({Ns}.LuaEnv env, global::System.IntPtr L, in {tn} v) => {{ {own.Push} }});");
        // The last value field of a chain also gives the whole table's reader and pusher, one call for all fields.
        if (_inv.Parent is MemberAccessExpressionSyntax { Parent: InvocationExpressionSyntax outer } && _sm.GetSymbolInfo(outer, _ct).Symbol is IMethodSymbol { Name: "ValueField" })
            return;
        // Walks back from the last call to the earlier ones, inserting at the front to restore
        // source order. For ValueField("x", "X").ValueField("y", "Y") the list ends as x, y, with
        // indexes 0 and 1.
        var chain = new List<(string Lua, string Clr)> { (luaName, clrName) };
        for (var e = ((MemberAccessExpressionSyntax)_inv.Expression).Expression;
             e is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax ma } prev && _sm.GetSymbolInfo(prev, _ct).Symbol is IMethodSymbol { Name: "ValueField" };
             e = ma.Expression)
        {
            var args = prev.ArgumentList.Arguments;
            // Without constant names the positions cannot be fixed, so the codec is left out. The
            // statement for this call's own field is already in _body and stays.
            if (args.Count < 2 || _sm.GetConstantValue(args[0].Expression, _ct).Value is not string l || _sm.GetConstantValue(args[1].Expression, _ct).Value is not string c) return;
            chain.Insert(0, (l, c));
        }
        var reads = new StringBuilder();
        var pushes = new StringBuilder();
        for (int k = 0; k < chain.Count; k++)
        {
            var index = k.ToString(CultureInfo.InvariantCulture);
            if (ValueFieldCode(chain[k].Lua, chain[k].Clr, index) is not { } f) return;
            // The position in the chain serves as the index in the reads, the pushes and the name
            // array, so the three must keep the same order.
            reads.Append(f.Store).Append("; ");
            pushes.Append($"c.Key(L, {index}); {f.Push} {Conversions.Gen}.SetField(L); ");
        }
        var names = string.Join(", ", chain.Select(c => Literal(c.Lua)));
        // The struct starts as default and only the chained fields are assigned, so members
        // outside the chain keep their zero value and no constructor runs.
        _body.AppendLine($"            b.GeneratedValueCodec<{tn}>(new string[] {{ {names} }}, static ({Ns}.Binding.ValueCodec<{tn}> c, {Ns}.LuaEnv env, global::System.IntPtr L, int idx) => {{ {tn} v = default; {reads}return v; }}, static ({Ns}.Binding.ValueCodec<{tn}> c, {Ns}.LuaEnv env, global::System.IntPtr L, in {tn} v) => {{ c.BeginTable(env, L); {pushes}c.EndTable(L); }});");
    }

    /// <summary>The read into <c>v</c> of one value field (from field <paramref name="index"/> of the table) and the push of its value.</summary>
    private (string Store, string Push, ITypeSymbol Type)? ValueFieldCode(string luaName, string clrName, string index)
    {
        // Looks only at public instance members of the struct itself; a private builder makes no
        // difference here.
        var t = _type!;
        var member = t.GetMembers(clrName).FirstOrDefault(m => m is IFieldSymbol or IPropertySymbol { IsIndexer: false }
            && !m.IsStatic && m.DeclaredAccessibility == Accessibility.Public);
        if (member == null)
        {
            Report(BindingDiagnostics.NotFound, luaName, "public field", clrName, t.ToDisplayString());
            return null;
        }
        // The value travels both ways, out to the table and back, so both accessors are required.
        // An init-only setter is enough.
        if (member is IPropertySymbol p && (p.SetMethod == null || p.GetMethod == null))
        {
            Report(BindingDiagnostics.WrongAccess, luaName, "is a value field and needs a getter and a setter");
            return null;
        }
        var ft = member is IFieldSymbol f ? f.Type : ((IPropertySymbol)member).Type;
        if (member is IFieldSymbol { IsReadOnly: true } or IFieldSymbol { IsConst: true })
        {
            Report(BindingDiagnostics.WrongAccess, luaName, "is a value field and cannot be read-only");
            return null;
        }
        if (!CheckType(luaName, ft, "its type")) return null;
        // Field<T> does the reading and no text comes from conv.Read, so the conversion for the
        // type has to be requested here.
        _conv.Need(ft);
        var read = $"c.Field<{Conversions.Name(ft)}>(env, L, idx, {index})";
        // An init-only property is set through its accessor, as a constructor would.
        var store = member is IPropertySymbol { SetMethod.IsInitOnly: true } ip
            ? $"{Accessor(ip.SetMethod!, "Method", ip.SetMethod!.Name)}(ref v, {read})"
            : $"v.{Escape(member.Name)} = {read}";
        // The push reads the member through v, the name the struct has in both lambdas that use
        // this text.
        return (store, _conv.Push(ft, "v." + Escape(member.Name)), ft);
    }

    /// <summary>
    /// Registers a property implemented by delegates. The getter's shape decides its kind: () =&gt;
    /// x is static, (Unit u) =&gt; x belongs to the object u.
    /// </summary>
    private void Property()
    {
        if (Constant(0) is not { } luaName) return;
        if (Impl(1, luaName) is not { } getter) return;
        var gp = getter.Method.Parameters;
        // With more than one parameter, or no result, the delegate is no getter; nothing is added
        // and the call is forwarded.
        if (gp.Length > 1 || getter.Method.ReturnsVoid) return;
        bool isStatic = gp.Length == 0;
        var valueType = getter.Method.ReturnType; // checked by Impl, as the getter's result
        var self = isStatic ? null : gp[0].Type;
        int get = GetterBody(null, valueType, self, getter);
        string set = "default";
        // A missing setter argument and a literal null both mean read-only, which leaves set at
        // "default".
        var setterArg = _inv.ArgumentList.Arguments.Count > 2 ? _inv.ArgumentList.Arguments[2].Expression : null;
        if (setterArg != null && !setterArg.IsKind(SyntaxKind.NullLiteralExpression))
        {
            if (Impl(2, luaName) is not { } setter) return;
            int s = SetterBody(null, valueType, self, setter);
            set = $"new {Ns}.Binding.LuaGeneratedMember(&E{s}, &B{s})";
        }
        var selfArg = self == null ? "null" : $"typeof({Conversions.Name(self)})";
        // The words getter and setter in this text are parameters of the interceptor, taken over
        // from the builder method, and carry the delegates at run time.
        _body.AppendLine($"            b.GeneratedProperty({Literal(luaName)}, typeof({Conversions.Name(valueType)}), {selfArg}, getter, new {Ns}.Binding.LuaGeneratedMember(&E{get}, &B{get}), setter, {set});");
    }

    // ---- bodies ----

    private sealed class ImplInfo(IMethodSymbol method, string invoke)
    {
        public IMethodSymbol Method { get; } = method;

        /// <summary>The target cast to a callable type.</summary>
        public string Invoke { get; } = invoke;
    }

    /// <summary>The lambda or method passed at argument <paramref name="arg"/>, with how the body calls it.</summary>
    private ImplInfo? Impl(int arg, string luaName)
    {
        // Returns null silently when the argument is absent and with a diagnostic when its form or
        // types are refused. Only types are checked here; Lambda and ConstructorLambda refuse ref
        // and out themselves.
        var args = _inv.ArgumentList.Arguments;
        if (arg >= args.Count) return null;
        var e = args[arg].Expression;
        var sym = _sm.GetSymbolInfo(e, _ct);
        // A method group may not bind to one symbol when the target is only System.Delegate, so
        // the first candidate method is taken.
        var m = sym.Symbol as IMethodSymbol ?? sym.CandidateSymbols.OfType<IMethodSymbol>().FirstOrDefault();
        // A method group has no type of its own. An identifier or member access that does have one
        // is a variable or property holding a delegate, and is refused.
        if (m == null || e is not (LambdaExpressionSyntax or IdentifierNameSyntax or MemberAccessExpressionSyntax) || (e is not LambdaExpressionSyntax && _sm.GetTypeInfo(e, _ct).Type != null))
        {
            Report(BindingDiagnostics.Unsupported, luaName, "an implementation that is not a lambda or a method group (the build must see its signature)");
            return null;
        }
        foreach (var p in m.Parameters)
            if (!CheckType(luaName, p.Type, $"parameter '{p.Name}'")) return null;
        if (!m.ReturnsVoid && !CheckType(luaName, m.ReturnType, "its result")) return null;
        var natural = _sm.GetTypeInfo(e, _ct).Type as INamedTypeSymbol;
        // A delegate type that source code can name, such as Func<int, string>, needs only a cast.
        if (natural is { TypeKind: TypeKind.Delegate, IsAnonymousType: false } && natural.CanBeReferencedByName)
            return new ImplInfo(m, $"(({Conversions.Name(natural)})target)");
        // The compiler's own delegate type (defaults, params) or a method group: call it through a delegate of the same shape.
        int d = _w.Next();
        // Unsafe.As does no run-time check, so D must repeat the target's parameter and result
        // types exactly. The list carries no ref kinds.
        var ps = string.Join(", ", m.Parameters.Select((p, i) => $"{Conversions.Name(p.Type)} a{i}"));
        _w.Add($"        private delegate {(m.ReturnsVoid ? "void" : Conversions.Name(m.ReturnType))} D{d}({ps});\n");
        return new ImplInfo(m, $"global::System.Runtime.CompilerServices.Unsafe.As<D{d}>(target)");
    }

    /// <summary>How the registry describes a generated overload: its entry, parameters, result and the values it leaves.</summary>
    private static string Call(int id, IReadOnlyList<IParameterSymbol> ps, ITypeSymbol? ret, int results)
    {
        // ps holds only what the script passes, so an object parameter is left out by the caller.
        // A parameter without a name is described as "arg".
        var parameters = string.Join(", ", ps.Select(p =>
            $"new {Ns}.LuaParameter({Literal(p.Name.Length == 0 ? "arg" : p.Name)}, typeof({Conversions.Name(p.Type)}), {(p.IsOptional ? "true" : "false")}, {(p.RefKind == RefKind.Out ? "true" : "false")})"));
        return $"new {Ns}.Binding.LuaGeneratedCall(new {Ns}.Binding.LuaGeneratedMember(&E{id}, &B{id}), new {Ns}.LuaParameter[] {{ {parameters} }}, typeof({(ret == null ? "void" : Conversions.Name(ret))}), {results})";
    }

    /// <summary>
    /// Writes a body that reads arguments from the Lua stack, makes the call and pushes what comes
    /// back, then adds its entry. Returns the id shared by B and E and the number of values left
    /// for Lua, which Call puts into the registration. script excludes the object, which self
    /// stands for.
    /// </summary>
    private (int Id, int Results) CallBody(IMethodSymbol m, IReadOnlyList<IParameterSymbol> script, ITypeSymbol? self, ImplInfo? impl, bool isCtor)
    {
        int id = _w.Next();
        var sb = new StringBuilder();
        sb.AppendLine(_w.BodyAttribute);
        sb.AppendLine($"        private static int B{id}({Ns}.LuaEnv env, global::System.IntPtr L, object? target, int slot)");
        sb.AppendLine("        {");
        // Taken at the top of the body, before results are pushed, so it counts only what the
        // script passed.
        if (script.Any(p => p.IsOptional)) sb.AppendLine($"            int argc = {Conversions.Gen}.Top(L);");
        if (self != null) sb.AppendLine($"            var self = {Self(self)};");
        int idx = self != null ? 2 : 1;
        var args = new List<string>();
        for (int i = 0; i < script.Count; i++)
        {
            var p = script[i];
            var pt = p.Type;
            // An out parameter uses no slot, so idx stays put. For a static (int a, out int b, int
            // c), a is read from slot 1 and c from slot 2.
            if (p.RefKind == RefKind.Out)
            {
                sb.AppendLine($"            {Conversions.Name(pt)} a{i} = default!;");
                args.Add($"out a{i}");
                continue;
            }
            var read = _conv.Read(pt, idx.ToString(CultureInfo.InvariantCulture));
            // argc and idx both count the object, so no adjustment is needed: the first optional
            // parameter of an instance method is at slot 2 and is read when argc is at least 2.
            if (p.IsOptional) read = $"argc >= {idx} ? {read} : {DefaultOf(p)}";
            sb.AppendLine($"            {Conversions.Name(pt)} a{i} = {read};");
            args.Add(p.RefKind == RefKind.Ref ? $"ref a{i}" : p.RefKind == RefKind.In ? $"in a{i}" : $"a{i}");
            idx++;
        }
        // An implementation goes first, since its symbol describes a delegate target and not a
        // member to call by name. Otherwise an accessible member is written as ordinary C# and a
        // hidden one goes through an accessor. For a hidden static member, the default argument
        // only tells the accessor which type owns it.
        string call;
        if (impl != null)
            call = $"{impl.Invoke}({string.Join(", ", (self != null ? args.Prepend("self") : args))})";
        else if (isCtor)
            call = Accessible(m) ? $"new {Conversions.Name(m.ContainingType)}({string.Join(", ", args)})" : $"{Accessor(m, "Constructor", m.Name)}({string.Join(", ", args)})";
        else if (Accessible(m))
            call = $"{(m.IsStatic ? Conversions.Name(m.ContainingType) : "self")}.{Escape(m.Name)}({string.Join(", ", args)})";
        else
            call = $"{Accessor(m, m.IsStatic ? "StaticMethod" : "Method", m.Name)}({string.Join(", ", args.Prepend(m.IsStatic ? "default" : SelfArg(m.ContainingType)))})";
        // Roslyn treats a constructor as returning void, so the containing type is used as the
        // result.
        var ret = isCtor ? m.ContainingType : m.ReturnsVoid ? null : m.ReturnType;
        int results = 0;
        if (ret != null)
        {
            sb.AppendLine($"            var r = {call};");
            sb.AppendLine("            " + _conv.Push(ret, "r"));
            results++;
        }
        else
            sb.AppendLine($"            {call};");
        // Ref and out values follow the result in declaration order; each push must raise the
        // count, because it becomes the body's return value.
        for (int i = 0; i < script.Count; i++)
            if (script[i].RefKind is RefKind.Ref or RefKind.Out)
            {
                sb.AppendLine("            " + _conv.Push(script[i].Type, "a" + i));
                results++;
            }
        sb.AppendLine($"            return {results};");
        sb.AppendLine("        }");
        _w.Add(sb.ToString());
        Entry(id, impl != null, "0");
        return (id, results);
    }

    /// <summary>
    /// Writes a body that leaves one value on the stack. Either impl or member supplies the value;
    /// Property passes a null member, so impl has to be given there.
    /// </summary>
    private int GetterBody(ISymbol? member, ITypeSymbol valueType, ITypeSymbol? self, ImplInfo? impl)
    {
        int id = _w.Next();
        string value;
        if (impl != null) value = $"{impl.Invoke}({(self != null ? "self" : "")})";
        else value = MemberAccess(member!, self);
        var sb = new StringBuilder();
        sb.AppendLine(_w.BodyAttribute);
        sb.AppendLine($"        private static int B{id}({Ns}.LuaEnv env, global::System.IntPtr L, object? target, int slot)");
        sb.AppendLine("        {");
        if (self != null) sb.AppendLine($"            var self = {Self(self)};");
        sb.AppendLine("            " + _conv.Push(valueType, value));
        sb.AppendLine("            return 1;");
        sb.AppendLine("        }");
        _w.Add(sb.ToString());
        Entry(id, impl != null, "0");
        return id;
    }

    /// <summary>
    /// The counterpart of GetterBody: reads the new value from the slot the body is called with,
    /// stores it and returns no values. self is null for a static member.
    /// </summary>
    private int SetterBody(ISymbol? member, ITypeSymbol valueType, ITypeSymbol? self, ImplInfo? impl)
    {
        int id = _w.Next();
        var read = _conv.Read(valueType, "slot");
        var sb = new StringBuilder();
        sb.AppendLine(_w.BodyAttribute);
        sb.AppendLine($"        private static int B{id}({Ns}.LuaEnv env, global::System.IntPtr L, object? target, int slot)");
        sb.AppendLine("        {");
        if (self != null) sb.AppendLine($"            var self = {Self(self)};");
        // A hidden property setter is called as a method through its accessor. A hidden field
        // needs no case of its own, because MemberAccess yields a ref-returning accessor call that
        // can stand left of the assignment.
        if (impl != null) sb.AppendLine($"            {impl.Invoke}({(self != null ? "self, " : "")}{read});");
        else if (member is IPropertySymbol p && !Accessible(p.SetMethod!))
            sb.AppendLine($"            {Accessor(p.SetMethod!, p.IsStatic ? "StaticMethod" : "Method", p.SetMethod!.Name)}({(p.IsStatic ? "default" : SelfArg(p.ContainingType))}, {read});");
        else sb.AppendLine($"            {MemberAccess(member!, self)} = {read};");
        sb.AppendLine("            return 0;");
        sb.AppendLine("        }");
        _w.Add(sb.ToString());
        // Called as a function: (self, value) or (value); the index handlers pass the value's slot themselves.
        Entry(id, impl != null, self != null ? "2" : "1");
        return id;
    }

    /// <summary>
    /// Gives the expression for a member, by name if the generated code can see it and through an
    /// accessor if not. Instance access relies on a local named self in the surrounding body.
    /// </summary>
    private string MemberAccess(ISymbol member, ITypeSymbol? self)
    {
        if (member is IFieldSymbol f && !Accessible(f))
            return $"{Accessor(f, f.IsStatic ? "StaticField" : "Field", f.Name)}({(f.IsStatic ? "default" : SelfArg(f.ContainingType))})";
        // Tests the getter and not the property, since an accessor can be less visible than the
        // property it belongs to.
        if (member is IPropertySymbol p && !Accessible(p.GetMethod!))
            return $"{Accessor(p.GetMethod!, p.IsStatic ? "StaticMethod" : "Method", p.GetMethod!.Name)}({(p.IsStatic ? "default" : SelfArg(p.ContainingType))})";
        return $"{(member.IsStatic ? Conversions.Name(member.ContainingType) : "self")}.{Escape(member.Name)}";
    }

    private void Entry(int id, bool hasTarget, string slot) => _w.Entry(id, hasTarget, slot);

    /// <summary>An <c>UnsafeAccessor</c> for a member the generated code cannot name (private to its type).</summary>
    private string Accessor(ISymbol member, string kind, string name)
    {
        int id = _w.Next();
        var owner = Conversions.Name(member.ContainingType);
        string sig, ret;
        // UnsafeAccessor needs a struct's instance passed by ref. For static members the first
        // parameter only identifies the owning type, so no ref is added.
        bool byRefSelf = member.ContainingType.IsValueType;
        switch (member)
        {
            case IFieldSymbol f:
                // The ref return lets one accessor form serve both reading and writing.
                ret = "ref " + Conversions.Name(f.Type);
                sig = (byRefSelf && !f.IsStatic ? "ref " : "") + owner + " self";
                break;
            case IMethodSymbol m:
                // A constructor accessor returns the owner and takes no self parameter, unlike the
                // other methods.
                ret = m.MethodKind == MethodKind.Constructor ? owner : m.ReturnsVoid ? "void" : Conversions.Name(m.ReturnType);
                var ps = m.Parameters.Select((p, i) => $"{(p.RefKind == RefKind.Ref ? "ref " : p.RefKind == RefKind.Out ? "out " : p.RefKind == RefKind.In ? "in " : "")}{Conversions.Name(p.Type)} a{i}");
                sig = string.Join(", ", m.MethodKind == MethodKind.Constructor ? ps : ps.Prepend((byRefSelf && !m.IsStatic ? "ref " : "") + owner + " self"));
                break;
            default:
                throw new System.InvalidOperationException(member.ToString());
        }
        // The constructor kind of UnsafeAccessor takes no member name.
        var nameArg = kind == "Constructor" ? "" : $", Name = {Literal(name)}";
        _w.Add($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.{kind}{nameArg})]\n        private static extern {ret} A{id}({sig});\n");
        return "A" + id;
    }

    /// <summary>
    /// Has to agree with the self parameter that Accessor declares, or the generated call will not
    /// compile.
    /// </summary>
    private static string SelfArg(ITypeSymbol owner) => owner.IsValueType ? "ref self" : "self";

    /// <summary>
    /// Host classes are fetched by SelfObject; other kinds are converted from slot 1 like an
    /// argument and then passed to Self. Both forms produce the local named self that the bodies
    /// use.
    /// </summary>
    private string Self(ITypeSymbol t)
    {
        var (kind, _) = Conversions.Classify(t);
        return kind == Conversions.Kind.HostClass
            ? $"{Conversions.Gen}.SelfObject<{Conversions.Name(t)}>(env, L)"
            : $"{Conversions.Gen}.Self<{Conversions.Name(t)}>({_conv.Read(t, "1")}, L)";
    }

    /// <summary>
    /// Judged from the compilation's own assembly, to which the generated code will belong, so its
    /// internal members count as accessible and private ones do not.
    /// </summary>
    private bool Accessible(ISymbol s) => _conv.Compilation.IsSymbolAccessibleWithin(s, _conv.Compilation.Assembly);

    // ---- the interceptor ----

    private void WriteInterceptor()
    {
        var loc = _sm.GetInterceptableLocation(_inv, _ct);
        // Without an interceptable location the call simply stays as written.
        if (loc == null) return;
        int id = _w.Next();
        // An interceptor must match the signature of the method it replaces, so types keep their
        // nullable annotations. The names are repeated as well, because statements in _body refer
        // to them.
        var ps = string.Join("", _method.Parameters.Select(p => $", {p.Type.ToDisplayString(Conversions.Full.WithMiscellaneousOptions(Conversions.Full.MiscellaneousOptions | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier))} {p.Name}"));
        var args = string.Join(", ", _method.Parameters.Select(p => p.Name));
        // With an empty _body the interceptor calls the builder method itself with the same
        // arguments. It returns b so that a fluent chain goes on.
        _w.Add($$"""
                    {{loc.GetInterceptsLocationAttributeSyntax()}}
                    internal static {{Ns}}.LuaTypeBuilder I{{id}}(this {{Ns}}.LuaTypeBuilder b{{ps}})
                    {
            {{(_body.Length == 0 ? $"            b.{_method.Name}({args});\n" : _body.ToString())}}            return b;
                    }

            """);
    }

    // ---- checks and helpers ----

    private bool CheckSignature(string luaName, IReadOnlyList<IParameterSymbol> ps, ITypeSymbol? ret, bool refReturn)
    {
        // Stops at the first type that fails, so a signature yields at most one diagnostic.
        foreach (var p in ps)
            if (!CheckType(luaName, p.Type, $"parameter '{p.Name}'")) return false;
        if (refReturn)
        {
            Report(BindingDiagnostics.Unsupported, luaName, "a by-reference result");
            return false;
        }
        return ret == null || CheckType(luaName, ret, "its result");
    }

    /// <summary>
    /// A type must have a conversion and be visible to the generated code. what opens the message,
    /// as in "parameter 'x' of inaccessible type Foo".
    /// </summary>
    private bool CheckType(string luaName, ITypeSymbol t, string what)
    {
        var why = Conversions.Unsupported(t);
        if (why == null && !_conv.Compilation.IsSymbolAccessibleWithin(t, _conv.Compilation.Assembly)) why = "inaccessible type " + t.ToDisplayString();
        if (why == null) return true;
        Report(BindingDiagnostics.Unsupported, luaName, $"{what} of {why}");
        return false;
    }

    /// <summary>
    /// A score signature: two overloads with the same one can never be told apart by a call. One that only adds out
    /// results is a deliberate variant (the first declared serves the call), so out parameters count too.
    /// </summary>
    private static string ScoreClasses(IReadOnlyList<IParameterSymbol> ps) =>
        string.Join(",", ps.Select(p => p.RefKind == RefKind.Out ? "out" : (p.IsOptional ? "?" : "") + ScoreClass(p.Type)));

    /// <summary>
    /// Groups types that a call cannot tell apart. int and long become "int", double and decimal
    /// "num", char and string "str", and enums share "enum" whatever their type. A nullable int
    /// gives "n:int" and so differs from int; kinds without a group use their full type name.
    /// </summary>
    private static string ScoreClass(ITypeSymbol t)
    {
        var (kind, e) = Conversions.Classify(t);
        return kind switch
        {
            Conversions.Kind.Nullable => "n:" + ScoreClass(e!),
            Conversions.Kind.Primitive => t.SpecialType switch
            {
                SpecialType.System_Int32 or SpecialType.System_Int64 => "int",
                SpecialType.System_Double or SpecialType.System_Single => "num",
                SpecialType.System_Boolean => "bool",
                _ => "str",
            },
            Conversions.Kind.SmallInteger => "int",
            Conversions.Kind.Decimal => "num",
            Conversions.Kind.Char => "str",
            Conversions.Kind.Enum => "enum",
            Conversions.Kind.Any => "any",
            Conversions.Kind.Function => "fn",
            _ => Conversions.Name(t),
        };
    }

    private static string Describe(IMethodSymbol m) => "(" + string.Join(", ", m.Parameters.Select(p => p.Type.ToDisplayString())) + ")";

    /// <summary>
    /// Ref kinds count, so F(int) and F(ref int) differ. Lengths are compared first because Zip
    /// stops at the shorter list.
    /// </summary>
    private static bool SameParameters(IMethodSymbol a, IMethodSymbol b) =>
        a.Parameters.Length == b.Parameters.Length
        && a.Parameters.Zip(b.Parameters, (x, y) => x.RefKind == y.RefKind && SymbolEqualityComparer.Default.Equals(x.Type, y.Type)).All(s => s);

    /// <summary>
    /// In a private builder, a private member counts only on the registered type itself. On a base
    /// type protected and internal members are found, but private ones stay hidden.
    /// </summary>
    private bool Visible(ISymbol m, ITypeSymbol level, ITypeSymbol registered)
    {
        if (m.DeclaredAccessibility == Accessibility.Public) return true;
        if (!_private) return false;
        return SymbolEqualityComparer.Default.Equals(level, registered) || m.DeclaredAccessibility != Accessibility.Private;
    }

    /// <summary>
    /// Lists the type first and then its bases up to object. An interface has no base type, so its
    /// list holds only itself.
    /// </summary>
    private static List<ITypeSymbol> Chain(ITypeSymbol t)
    {
        var list = new List<ITypeSymbol>();
        for (var b = t; b != null; b = b.BaseType) list.Add(b);
        return list;
    }

    /// <summary>
    /// A member whose name is a C# keyword, such as event, needs the @ prefix to compile.
    /// </summary>
    private static string Escape(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private static string Literal(string s) => SymbolDisplay.FormatLiteral(s, quote: true);

    /// <summary>
    /// Gives the value used when the script leaves the argument out. A missing or null default
    /// becomes default(T); others are cast, so an enum default with value 2 becomes (Mode)(2).
    /// </summary>
    private static string DefaultOf(IParameterSymbol p)
    {
        var t = p.Type;
        if (!p.HasExplicitDefaultValue || p.ExplicitDefaultValue == null) return $"default({Conversions.Name(t)})!";
        return $"({Conversions.Name(t)})({ConstantLiteral(p.ExplicitDefaultValue)})";
    }

    /// <summary>
    /// Writes a constant as C# source. The invariant culture keeps a decimal comma out of the code,
    /// and NaN and the infinities need names because they have no literal. The IFormattable arm
    /// must stay below float, double and decimal, which would match it too and lose their suffixes.
    /// </summary>
    private static string ConstantLiteral(object v)
    {
        return v switch
        {
            string s => Literal(s),
            bool b => b ? "true" : "false",
            char c => SymbolDisplay.FormatLiteral(c, quote: true),
            float f => float.IsNaN(f) ? "float.NaN" : float.IsPositiveInfinity(f) ? "float.PositiveInfinity" : float.IsNegativeInfinity(f) ? "float.NegativeInfinity" : f.ToString("R", CultureInfo.InvariantCulture) + "f",
            double d => double.IsNaN(d) ? "double.NaN" : double.IsPositiveInfinity(d) ? "double.PositiveInfinity" : double.IsNegativeInfinity(d) ? "double.NegativeInfinity" : d.ToString("R", CultureInfo.InvariantCulture) + "d",
            decimal m => m.ToString(CultureInfo.InvariantCulture) + "m",
            System.IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString(),
        };
    }

    /// <summary>
    /// Runs lazily inside the caller's foreach, so bad arguments are reported between good ones.
    /// With ("A", x, "C") and x not constant, A and C are still processed and x is reported.
    /// </summary>
    private IEnumerable<string> Names()
    {
        var args = _inv.ArgumentList.Arguments;
        foreach (var a in args)
        {
            var c = _sm.GetConstantValue(a.Expression, _ct);
            if (c.HasValue && c.Value is string s) yield return s;
            else Report(BindingDiagnostics.NotConstant, a.Expression.ToString(), _method.Name);
        }
    }

    /// <summary>
    /// Returns null for an absent argument without a word, and for a non-constant one after
    /// reporting it, so callers only need to stop.
    /// </summary>
    private string? Constant(int arg)
    {
        var args = _inv.ArgumentList.Arguments;
        if (arg >= args.Count) return null;
        var c = _sm.GetConstantValue(args[arg].Expression, _ct);
        if (c.HasValue && c.Value is string s) return s;
        Report(BindingDiagnostics.NotConstant, args[arg].Expression.ToString(), _method.Name);
        return null;
    }

    /// <summary>
    /// Puts the member label in front of args, so the first extra argument fills {1} of the
    /// message.
    /// </summary>
    private void Report(DiagnosticDescriptor d, string member, params object[] args) =>
        Diagnostics.Add(Diagnostic.Create(d, Where, new object[] { $"{TypeLabel}.{member}" }.Concat(args).ToArray()));

    /// <summary>The registered type a builder expression belongs to, and whether it is a private-member builder.</summary>
    private (ITypeSymbol? Type, bool Private) Target(ExpressionSyntax e, int depth)
    {
        // Each chained call or variable costs one level. Beyond 32 the type counts as unknown,
        // which also ends a search through an initializer that refers to itself.
        if (depth > 32) return (null, false);
        while (e is ParenthesizedExpressionSyntax p) e = p.Expression;
        switch (e)
        {
            case InvocationExpressionSyntax inv when _sm.GetSymbolInfo(inv, _ct).Symbol is IMethodSymbol m:
                // A registry method starts the chain and settles the type: from its type argument,
                // or from a typeof given as first argument. Another expression in that place
                // leaves the type unknown.
                if (Symbols.IsRegistry(m.ContainingType) && m.Name is "Type" or "Value" or "Enum" or "Delegate")
                {
                    if (m.IsGenericMethod) return (m.TypeArguments[0], false);
                    if (inv.ArgumentList.Arguments.FirstOrDefault()?.Expression is TypeOfExpressionSyntax typeOf)
                        return (_sm.GetTypeInfo(typeOf.Type, _ct).Type, false);
                    return (null, false);
                }
                // A builder method or extension that returns a builder is taken to keep the type,
                // so the search moves on to its receiver.
                if (Symbols.IsBuilder(m.ReturnType) && inv.Expression is MemberAccessExpressionSyntax ma
                    && (Symbols.IsBuilder(m.ContainingType) || m.IsExtensionMethod))
                    return Target(ma.Expression, depth + 1);
                return (null, false);
            case IdentifierNameSyntax id:
                var s = _sm.GetSymbolInfo(id, _ct).Symbol;
                // A local variable stands for whatever its initializer yields.
                if (s is ILocalSymbol local && local.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax(_ct) is VariableDeclaratorSyntax { Initializer.Value: var init })
                    return Target(init, depth + 1);
                // In b.Private(p => p.Field("x")) the parameter p has no initializer, so the type
                // comes from b and the flag is set to true.
                if (s is IParameterSymbol { ContainingSymbol: IMethodSymbol { MethodKind: MethodKind.AnonymousFunction } } param
                    && param.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax(_ct) is ParameterSyntax ps)
                {
                    // Climbs to the enclosing lambda, because a parenthesized parameter list adds
                    // a level that a simple p => lacks.
                    SyntaxNode? n = ps.Parent;
                    while (n != null && n is not LambdaExpressionSyntax) n = n.Parent;
                    if (n?.Parent is ArgumentSyntax { Parent.Parent: InvocationExpressionSyntax owner }
                        && _sm.GetSymbolInfo(owner, _ct).Symbol is IMethodSymbol { Name: "Private" } pm && Symbols.IsBuilder(pm.ContainingType)
                        && owner.Expression is MemberAccessExpressionSyntax oma)
                        return (Target(oma.Expression, depth + 1).Type, true);
                }
                return (null, false);
            default:
                return (null, false);
        }
    }
}
