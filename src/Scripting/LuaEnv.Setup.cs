/*
 * Turns the type registry into what scripts see as the global host. Setup describes each
 * registered type as a Lua table, gives every callable member an integer id through AddThunk or
 * AddGenerated, and passes the descriptors to the bootstrap chunk, whose results it stores in the
 * registry and globals. Ids index a set of parallel arrays, which RunMember and PushHostError read
 * when a member runs or fails. With _nativeRaise on, fields are published as ids and closures go
 * through raise stubs, which must be prepared before the first closure is pushed; otherwise fields
 * get entry functions.
 */
using System.Text;
using GameShell.Scripting.Binding;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// Environment creation: one compiled thunk per member (entered through one native function with the
/// member's index as upvalue), one metatable per type, then the Lua bootstrap builds <c>host</c>.
/// </summary>
public sealed unsafe partial class LuaEnv
{
    /// <summary>
    /// The order is a contract: AddMember addresses these tables by stack offset from the first.
    /// Instance tables start at 0, static ones at 4, consts is 8, and the id tables are 9 and 10
    /// for instance, 11 and 12 for static members. Inserting or moving a name means changing those
    /// offsets too.
    /// </summary>
    private static readonly string[] ScopeTables =
        ["methods", "getters", "setters", "readonly", "smethods", "sgetters", "ssetters", "sreadonly", "consts",
            "gids", "sids", "sgids", "ssids"];

    /// <summary>
    /// Registry references of metatables for class and delegate types; MetatableFor searches it for
    /// the closest match to an object's runtime type.
    /// </summary>
    private readonly Dictionary<Type, int> _metatableByClr = [];
    private readonly Dictionary<LuaTypeInfo, int> _privateMetatables = [];
    /// <summary>
    /// This array and the four below are indexed by member id and must grow together. Growing
    /// replaces the arrays, so a reference taken before a later AddThunk can be stale. An id has
    /// either a thunk here or a pointer in _bodies.
    /// </summary>
    private LuaThunk[] _thunks = new LuaThunk[64];
    private string[] _memberNames = new string[64];
    private MemberRole[] _memberRoles = new MemberRole[64];
    private object?[] _targets = new object?[64];
    private IntPtr[] _bodies = new IntPtr[64];
    private int _thunkCount;

    /// <summary>
    /// Tells PushHostError how to word an argument error and which call level to blame.
    /// </summary>
    private enum MemberRole
    {
        Call,
        InstanceCall,
        Get,
        Set,

        /// <summary>Called from a bootstrap Lua function: errors are reported at that function's caller.</summary>
        Helper,
    }

    /// <summary>Member bodies by index; the native entry reads the index from its upvalue.</summary>
    internal LuaThunk[] Thunks => _thunks;

    internal int AddThunk(LuaThunk thunk, string name, bool instance) => AddThunk(thunk, name, instance ? MemberRole.InstanceCall : MemberRole.Call);

    /// <summary>Builds the Lua error text for a failed member call and pushes marker and text as its two results.</summary>
    internal int PushHostError(IntPtr L, int id, Exception e)
    {
        var name = _memberNames[id];
        var role = _memberRoles[id];
        // The order of the arms matters: a setter's argument error is about the value whatever its
        // index, and self is tested before the general case. Self takes stack index 1 in an
        // instance call, so index 3 is reported as argument #2, while in a plain call it stays #3.
        // Exceptions that are not binding or script errors keep their type and stack trace.
        var msg = e switch
        {
            LuaArgException a when role == MemberRole.Set => $"bad value for '{name}' ({a.Expected} expected, got {a.Got})",
            LuaArgException a when a.StackIndex == 1 && role is MemberRole.InstanceCall or MemberRole.Get =>
                $"calling '{name}' on bad self ({a.Expected} expected, got {a.Got})",
            LuaArgException a => $"bad argument #{(role == MemberRole.InstanceCall ? a.StackIndex - 1 : a.StackIndex)} to '{name}' ({a.Expected} expected, got {a.Got})",
            LuaOverloadException => e.Message,
            LuaScriptException s => $"{name}: {s.Message}",
            _ => $"{name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}",
        };
        // With native raising the text goes out together with a level: 2 for helpers, so the
        // bootstrap function's caller is blamed. Otherwise the error travels as two ordinary
        // results, and the marker, which the bootstrap also receives, tells it apart from real
        // return values.
        if (_nativeRaise) return RaiseText(L, msg, role == MemberRole.Helper ? 2 : 1);
        RoomForError(L, 2);
        LuaApi.PushLightUserdata(L, NativeEntries.ErrorMarker);
        LuaApi.PushString(L, msg);
        return 2;
    }

    private int AddThunk(LuaThunk thunk, string name, MemberRole role)
    {
        // Doubling happens when the next id would not fit: ids 0 to 63 fill the initial arrays and
        // the 65th member makes them 128 long.
        if (_thunkCount == _thunks.Length)
        {
            Array.Resize(ref _thunks, _thunkCount * 2);
            Array.Resize(ref _memberNames, _thunkCount * 2);
            Array.Resize(ref _memberRoles, _thunkCount * 2);
            Array.Resize(ref _targets, _thunkCount * 2);
            Array.Resize(ref _bodies, _thunkCount * 2);
        }
        _thunks[_thunkCount] = thunk;
        _memberNames[_thunkCount] = name;
        _memberRoles[_thunkCount] = role;
        return _thunkCount++;
    }

    /// <summary>The lambda behind a generated member, passed to its body.</summary>
    internal object? TargetOf(int id) => _targets[id];

    /// <summary>A member with a build-time binding: its entry is called by Lua directly, its body by the index handlers.</summary>
    private int AddGenerated(LuaGeneratedMember g, Delegate? target, string name, MemberRole role)
    {
        // The thunk stays null on purpose; the body pointer set below is what makes RunMember skip
        // it.
        int id = AddThunk(null!, name, role);
        _targets[id] = target;
        _bodies[id] = (IntPtr)g.Body;
        return id;
    }

    /// <summary>Runs member <paramref name="id"/> from an index handler: its generated body, else its compiled thunk.</summary>
    private int RunMember(IntPtr L, int id, int valueSlot)
    {
        // An id made by AddThunk alone has a zero pointer here and falls back to its thunk, which
        // does not receive valueSlot.
        var body = (delegate*<LuaEnv, IntPtr, object?, int, int>)_bodies[id];
        return body != null ? body(this, L, _targets[id], valueSlot) : _thunks[id](this, L);
    }

    /// <summary>
    /// Clears the whole Lua stack at the end, so nothing that must survive may be on it.
    /// </summary>
    private void Setup()
    {
        var L = _L;
        // The lowest bit is forced on, so the value is never 0. ReleaseUserdata writes 0 into a
        // released block, which therefore can never match again.
        _magic = Random.Shared.NextInt64() | 1;
        // PushObject and PushPrivateView look userdata up in these tables. Weak values let the
        // collector take a userdata that only the cache still refers to.
        _cacheRef = NewWeakValueTable(L);
        _privateCacheRef = NewWeakValueTable(L);
        LuaApi.PushString(L, "__hostvalue");
        _valueTagRef = LuaApi.Ref(L, LuaApi.RegistryIndex);

        // Must come before any PushEntryFunction call with a generated entry, which asks
        // RaiseStubs for the stub of that entry.
        if (_nativeRaise) RaiseStubs.Prepare(GeneratedEntries());
        LuaApi.CreateTable(L, 0, 4);
        int desc = LuaApi.GetTop(L);
        // Fewer dots come first, so "A" is described before "A.B" and that before "A.B.C". The
        // sort is stable, so names of equal depth keep the registry's order.
        var types = Registry.Types.OrderBy(t => t.Name.Count(c => c == '.')).ToList();
        // Delegate types that appear only in signatures still need a metatable, so they get hidden
        // descriptors.
        var hiddenDelegates = CollectDelegateTypes().Where(t => Registry.Find(t) == null).ToList();
        LuaApi.CreateTable(L, types.Count + hiddenDelegates.Count + 1, 0);
        // Numbers the descriptors without gaps across all three groups: with three types and two
        // hidden delegates, the opaque one lands at index 6.
        int n = 0;
        foreach (var t in types)
        {
            PushTypeDescriptor(L, t);
            LuaApi.RawSetI(L, -2, ++n);
        }
        foreach (var t in hiddenDelegates)
        {
            int d = PushDescriptor(L, LuaRegistry.DefaultName(t), "delegate", hidden: true);
            AddDelegateParts(L, d, t);
            // Removes the member tables that PushDescriptor left above the descriptor, so that
            // index -2 below is the types list again.
            LuaApi.SetTop(L, d);
            LuaApi.RawSetI(L, -2, ++n);
        }
        // Fallback for objects whose type, bases and interfaces have no metatable of their own;
        // MetatableFor starts from this reference.
        int opaque = PushDescriptor(L, "host object", "class", hidden: true);
        _opaqueMetatableRef = AddMetatable(L, opaque);
        LuaApi.SetTop(L, opaque);
        LuaApi.RawSetI(L, -2, ++n);
        SetField(L, "types");
        LuaApi.PushCClosure(L, &NativeEntries.CollectObject, 0);
        SetField(L, "gc");
        PushEntryFunction(L, AddThunk(ToStringThunk, "tostring", MemberRole.Call));
        SetField(L, "tostring");
        PushEntryFunction(L, AddThunk(static (env, l) => env.PushPrivateView(l), "host.private", MemberRole.Helper));
        SetField(L, "privateView");
        if (_nativeRaise)
        {
            LuaApi.PushBoolean(L, 1);
            SetField(L, "native");
            PushEntryFunction(L, AddThunk(static (env, l) => env.MakeIndex(l), "binder", MemberRole.Call));
            SetField(L, "makeIndex");
        }

        if (LuaApi.LoadBuffer(L, Encoding.UTF8.GetBytes(Bootstrap.Source), "=(host bootstrap)") != LuaApi.Ok)
            throw new InvalidOperationException("Binder bootstrap does not compile: " + LuaApi.ToManagedString(L, -1));
        LuaApi.PushLightUserdata(L, NativeEntries.ErrorMarker);
        LuaApi.PushValue(L, desc);
        // Passes the marker and the descriptor, and asks for four results. They are taken from the
        // top down: the fourth is the move-next function, the third the searcher hook and the
        // second the message handler. Since Ref pops what it stores, the first, the host table, is
        // left for the global.
        if (LuaApi.PCallK(L, 2, 4, 0, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok)
            throw new ArgumentException("The registry cannot be exposed: " + LuaApi.ToManagedString(L, -1));
        _moveNextRef = LuaApi.Ref(L, LuaApi.RegistryIndex);
        _addSearcherRef = LuaApi.Ref(L, LuaApi.RegistryIndex);
        _msghRef = LuaApi.Ref(L, LuaApi.RegistryIndex);
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, LuaApi.RidxGlobals);
        LuaApi.PushString(L, "host");
        // At this point the stack holds host, globals and the key, so -3 is the host table; after
        // the copy, -3 in the next call is the globals table.
        LuaApi.PushValue(L, -3);
        LuaApi.RawSet(L, -3);
        LuaApi.SetTop(L, 0);
    }

    private void PushTypeDescriptor(IntPtr L, LuaTypeInfo info)
    {
        var kind = info.Kind switch
        {
            LuaTypeKind.Value => "value",
            LuaTypeKind.Enum => "enum",
            LuaTypeKind.Delegate => "delegate",
            _ => "class",
        };
        int d = PushDescriptor(L, info.Name, kind, hidden: false);
        // Value types get their metatable in AddValueParts and delegates in AddDelegateParts; an
        // enum gets none.
        if (info.Kind == LuaTypeKind.Class) _metatableByClr[info.ClrType] = AddMetatable(L, d);
        if (info.Kind == LuaTypeKind.Delegate) AddDelegateParts(L, d, info.ClrType);
        if (info.Kind == LuaTypeKind.Value) AddValueParts(L, d, info);

        int pub = d + 1;
        // The private scope is created on the first private member, so a class without any has no
        // entry in _privateTypes. Its tables are pushed above the public ones, which keeps both
        // base indexes valid, provided AddMember leaves the stack as it found it.
        int priv = 0;
        foreach (var (m, calls) in EffectiveMembers(info))
        {
            int scope = pub;
            if (m.IsPrivate)
            {
                if (priv == 0) priv = PushPrivateScope(L, d, info);
                scope = priv;
            }
            AddMember(L, info, m, calls, scope, d);
        }
        LuaApi.SetTop(L, d);
    }

    private void AddMember(IntPtr L, LuaTypeInfo info, LuaMemberInfo m, CallSource[] calls, int scope, int descriptor)
    {
        var name = info.Name + "." + m.Name;
        switch (m.Kind)
        {
            case LuaMemberKind.Method:
            case LuaMemberKind.StaticMethod:
            {
                bool instance = m.Kind == LuaMemberKind.Method;
                var role = instance ? MemberRole.InstanceCall : MemberRole.Call;
                // The key goes on first and the entry table above it, the order RawSet expects.
                LuaApi.PushString(L, m.Name);
                RequireGenerated(name, calls);
                // One call can be bound directly; several need an OverloadSet to choose at run
                // time. An instance method with exactly two parameters and one result gets arity
                // 3, self included. With an optional parameter, several results or several
                // overloads it gets -1.
                if (calls.Length == 1)
                    PushEntry(L, AddGenerated(calls[0].Generated, calls[0].Impl, name, role), Arity(calls, instance), calls[0].Results > 1, calls[0].Generated);
                else
                    PushEntry(L, AddThunk(new OverloadSet(calls, instance, name).Invoke, name, role), Arity(calls, instance), calls.Any(c => c.Results > 1));
                LuaApi.RawSet(L, scope + (instance ? 0 : 4));
                break;
            }
            case LuaMemberKind.Field:
            case LuaMemberKind.StaticField:
            {
                bool instance = m.Kind == LuaMemberKind.Field;
                // For a static field with scope at stack index 5, the base is 9, so its getter
                // table is at 10 and its read-only table at 12, while its getter ids are at 16 and
                // its setter ids at 17.
                int baseIdx = scope + (instance ? 0 : 4);
                int idsIdx = scope + (instance ? 9 : 11);
                // Native index handlers find accessors by id; the Lua-side ones call entry functions.
                var g = m.Getter!.Generated;
                // Both accessors are checked before either is added, so a half-bound field is
                // never published.
                if (!g.IsSet || m.Setter is { Generated.IsSet: false }) throw NotGenerated(name);
                int getter = AddGenerated(g, m.Getter.Impl, name, MemberRole.Get);
                if (_nativeRaise) SetId(L, idsIdx, m.Name, getter);
                else SetEntry(L, baseIdx + 1, m.Name, getter, g);
                if (m.Setter != null)
                {
                    var setterSource = m.Setter;
                    var sg = setterSource.Generated;
                    int setter = AddGenerated(sg, setterSource.Impl, name, MemberRole.Set);
                    if (_nativeRaise) SetId(L, idsIdx + 1, m.Name, setter);
                    else SetEntry(L, baseIdx + 2, m.Name, setter, sg);
                }
                else
                {
                    // Recorded by name, so a field without a setter can be told apart from a name
                    // the type does not have.
                    LuaApi.PushString(L, m.Name);
                    LuaApi.PushBoolean(L, 1);
                    LuaApi.RawSet(L, baseIdx + 3);
                }
                break;
            }
            case LuaMemberKind.Constant:
                LuaApi.PushString(L, m.Name);
                // Converted once, here; scripts read the stored value without calling a member.
                PushAny(L, m.ConstantValue);
                LuaApi.RawSet(L, scope + 8);
                break;
            case LuaMemberKind.Constructor:
                RequireGenerated(name, calls);
                if (calls.Length == 1)
                    PushEntry(L, AddGenerated(calls[0].Generated, calls[0].Impl, info.Name, MemberRole.Call), Arity(calls, false), false, calls[0].Generated);
                else
                    PushEntry(L, AddThunk(new OverloadSet(calls, false, info.Name).Invoke, info.Name, MemberRole.Call), Arity(calls, false), false);
                // Stored on the descriptor itself, not in a member table, and reported in errors
                // under the type's name alone.
                SetFieldOf(L, descriptor, "ctor");
                break;
        }
    }

    /// <summary>Members of a type and its registered base classes; the most derived wins, operation overloads add up.</summary>
    private static List<(LuaMemberInfo Member, CallSource[] Calls)> EffectiveMembers(LuaTypeInfo info)
    {
        // Remembers the order in which keys were first seen, so the result does not depend on
        // dictionary enumeration.
        var order = new List<(bool, bool, string)>();
        var groups = new Dictionary<(bool, bool, string), List<LuaMemberInfo>>();
        for (var t = info; t != null; t = t.BaseType)
            foreach (var m in t.Members)
            {
                // Value fields are handled by AddValueParts, and a base class's constructor would
                // build the wrong type.
                if (m.IsValueField || (m.Kind == LuaMemberKind.Constructor && t != info)) continue;
                // An instance and a static member, or a public and a private one, may share a name
                // without hiding each other.
                var key = (m.IsPrivate, m.IsInstance, m.Name);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = [];
                    order.Add(key);
                }
                list.Add(m);
            }
        return order.Select(k =>
        {
            var list = groups[k];
            var first = list[0];
            // The walk goes from derived to base, so the first member decides the kind. A base
            // method hidden by a derived field is dropped, whereas one derived and two base
            // methods of the same name, with one call each, give three calls, the derived one
            // first.
            return (first, list.Where(m => m.Kind == first.Kind).SelectMany(m => m.Calls).ToArray());
        }).ToList();
    }

    private static void RequireGenerated(string name, CallSource[] calls)
    {
        if (!Array.TrueForAll(calls, c => c.Generated.IsSet)) throw NotGenerated(name);
    }

    private static InvalidOperationException NotGenerated(string name) => new(
        $"{name} was registered in code the binding generator did not compile (its project needs the GameShell.Scripting.Generators analyzer); the script interface is bound at build time");

    /// <summary>Fixed arity lets the Lua wrapper avoid varargs; -1 when overloads or optional parameters need the real count.</summary>
    private static int Arity(CallSource[] calls, bool instance) =>
        calls.Length == 1 && calls[0].MinArgs == calls[0].MaxArgs && calls[0].Results <= 1
            ? calls[0].MaxArgs + (instance ? 1 : 0)
            : -1;

    /// <summary>Pushes a descriptor with its nine public member tables right above it; returns its index.</summary>
    private static int PushDescriptor(IntPtr L, string name, string kind, bool hidden)
    {
        // Asks Lua to grow the stack first, because pushing past the reserved space is undefined
        // behavior in its API.
        if (LuaApi.CheckStack(L, 24) == 0) throw new InvalidOperationException($"Lua: no stack space to describe {name}");
        LuaApi.CreateTable(L, 0, 20);
        int d = LuaApi.GetTop(L);
        LuaApi.PushString(L, name);
        SetField(L, "name");
        LuaApi.PushString(L, kind);
        SetField(L, "kind");
        if (hidden)
        {
            LuaApi.PushBoolean(L, 1);
            SetField(L, "hidden");
        }
        PushScopeTables(L, d);
        LuaApi.SetTop(L, d);
        // Reads the tables back in ScopeTables order, so table i ends up at d + 1 + i, which is
        // what AddMember's offsets rely on.
        foreach (var t in ScopeTables)
        {
            LuaApi.PushString(L, t);
            _ = LuaApi.RawGet(L, d);
        }
        return d;
    }

    /// <summary>
    /// Leaves the stack as it was. The owner index must be absolute, because each push would shift
    /// a relative one.
    /// </summary>
    private static void PushScopeTables(IntPtr L, int owner)
    {
        foreach (var t in ScopeTables)
        {
            LuaApi.CreateTable(L, 0, 0);
            SetFieldOf(L, owner, t);
        }
    }

    /// <summary>
    /// Lays the private tables out exactly like the public ones and returns the index of the first,
    /// so AddMember works on either scope unchanged.
    /// </summary>
    private int PushPrivateScope(IntPtr L, int descriptor, LuaTypeInfo info)
    {
        int top = LuaApi.GetTop(L);
        LuaApi.CreateTable(L, 0, 9);
        int p = top + 1;
        PushScopeTables(L, p);
        LuaApi.PushValue(L, p);
        SetFieldOf(L, descriptor, "private");
        if (info.Kind == LuaTypeKind.Class)
        {
            // Only class instances are host userdata that host.private can show again, so only
            // they get a second metatable. PrivateTypeFor finds the type, and PushPrivateView then
            // looks up the metatable by its info.
            _privateMetatables[info] = AddMetatable(L, descriptor, "pmt");
            _privateTypes[info.ClrType] = info;
        }
        LuaApi.SetTop(L, p);
        foreach (var t in ScopeTables)
        {
            LuaApi.PushString(L, t);
            _ = LuaApi.RawGet(L, p);
        }
        return p + 1;
    }

    private void AddDelegateParts(IntPtr L, int d, Type delegateType)
    {
        // Registered before the early returns below, so even a delegate that scripts cannot call
        // has a metatable.
        _metatableByClr[delegateType] = AddMetatable(L, d);
        // Without generated parts (a callback type no registered member uses) the type stays opaque to scripts.
        if (!GeneratedDelegates.TryGet(delegateType, out var parts)) return;
        var name = LuaRegistry.DefaultName(delegateType);
        PushEntry(L, AddGenerated(parts.Identity, null, name, MemberRole.Call), 1, false, parts.Identity);
        SetFieldOf(L, d, "ctor");
        // Pointer or span parameters: such a delegate cannot be called from scripts.
        if (!parts.Invoke.IsSet) return;
        // The arity is left open and several results are allowed, since this one entry serves
        // whatever signature the delegate has.
        PushEntry(L, AddGenerated(parts.Invoke, null, name, MemberRole.InstanceCall), -1, true, parts.Invoke);
        SetFieldOf(L, d, "invoke");
    }

    private void AddValueParts(IntPtr L, int d, LuaTypeInfo info)
    {
        var builder = info.CodecBuilder;
        // Without a codec builder the slot is -1; it is then neither written to the metatable nor
        // used as an index.
        int slot = builder?.Slot ?? -1;
        LuaApi.CreateTable(L, 0, 8);
        if (builder != null)
        {
            LuaApi.PushString(L, "__hostvalue");
            LuaApi.PushInteger(L, slot);
            LuaApi.RawSet(L, -3);
        }
        // Ref pops what it stores, so a copy is referenced and the original remains for the
        // descriptor. The codec and the bootstrap thus share one table.
        LuaApi.PushValue(L, -1);
        int mtRef = LuaApi.Ref(L, LuaApi.RegistryIndex);
        SetFieldOf(L, d, "mt");
        var fields = info.ValueFields;
        var keyRefs = new int[fields.Count];
        LuaApi.CreateTable(L, fields.Count, 0);
        LuaApi.CreateTable(L, fields.Count, 0);
        for (int i = 0; i < fields.Count; i++)
        {
            LuaApi.PushString(L, fields[i].Name);
            LuaApi.PushValue(L, -1);
            keyRefs[i] = LuaApi.Ref(L, LuaApi.RegistryIndex);
            LuaApi.RawSetI(L, -3, i + 1);
            // A field without a numeric default is marked with false. Nil would leave a hole and
            // break the pairing by index with the fields list.
            if (fields[i].ValueFieldDefault is double def) LuaApi.PushNumber(L, def);
            else LuaApi.PushBoolean(L, 0);
            LuaApi.RawSetI(L, -2, i + 1);
        }
        SetFieldOf(L, d, "defaults");
        SetFieldOf(L, d, "fields");
        // A value type without declared fields has no table form to read or write.
        if (builder == null) return;
        var codec = builder.Create(info, mtRef, keyRefs);
        _codecByType[info.ClrType] = codec;
        // Slots need not arrive in order. With length 8, slot 8 grows the array to 16, while slot
        // 20 grows it to 21 because doubling would not reach it.
        if (slot >= _codecBySlot.Length) Array.Resize(ref _codecBySlot, Math.Max(slot + 1, _codecBySlot.Length * 2));
        _codecBySlot[slot] = codec;
    }

    /// <summary>Creates a metatable, stores it in the descriptor under <paramref name="field"/> and returns its registry ref.</summary>
    private static int AddMetatable(IntPtr L, int descriptor, string field = "mt")
    {
        // The table is still empty here. The descriptor and the registry reference point to the
        // same one, so entries added through the descriptor also apply to userdata created through
        // the reference.
        LuaApi.CreateTable(L, 0, 8);
        LuaApi.PushValue(L, -1);
        int r = LuaApi.Ref(L, LuaApi.RegistryIndex);
        SetFieldOf(L, descriptor, field);
        return r;
    }

    /// <summary>
    /// Walks member types and signatures, and for each delegate found its own signature too, so a
    /// callback that takes another callback brings in both types.
    /// </summary>
    private IEnumerable<Type> CollectDelegateTypes()
    {
        var found = new HashSet<Type>();
        void Visit(Type? t)
        {
            // Peels by-ref and nullable layers in whatever order they come: a ref to a nullable
            // int ends as int.
            while (t != null && (t.IsByRef || Nullable.GetUnderlyingType(t) != null))
                t = t.IsByRef ? t.GetElementType() : Nullable.GetUnderlyingType(t);
            if (t == null) return;
            var shape = CollectionShape.Of(t);
            if (shape != null)
            {
                Visit(shape.Element);
                return;
            }
            // Add returns false for a type already seen, which ends the recursion for a delegate
            // that mentions itself. The two abstract base types are excluded because they have no
            // signature.
            if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate) && found.Add(t))
            {
                var invoke = LuaTypeNames.InvokeOf(t);
                if (invoke == null) return;
                foreach (var p in invoke.GetParameters()) Visit(p.ParameterType);
                Visit(invoke.ReturnType);
            }
        }
        foreach (var info in Registry.Types)
            foreach (var m in info.Members)
            {
                Visit(m.ValueType);
                foreach (var s in m.Overloads)
                {
                    Visit(s.ReturnType);
                    foreach (var p in s.Parameters) Visit(p.Type);
                }
            }
        return found;
    }

    private static int ToStringThunk(LuaEnv env, IntPtr L)
    {
        var o = env.TryGet(L, 1, out _);
        var name = o == null ? "host object" : env.ScriptNameOf(o.GetType());
        var text = o?.ToString();
        // The default ToString only repeats the CLR type name, so the script name stands alone
        // then. An object named Unit whose text is "north" gives "Unit: north", and a value that
        // is not a live host object gives "host object".
        LuaApi.PushString(L, text == null || text == o!.GetType().ToString() ? name : name + ": " + text);
        return 1;
    }

    private static int NewWeakValueTable(IntPtr L)
    {
        LuaApi.CreateTable(L, 0, 0);
        LuaApi.CreateTable(L, 0, 1);
        LuaApi.PushString(L, "v");
        SetField(L, "__mode");
        _ = LuaApi.SetMetatable(L, -2);
        // Ref pops the table, so the stack is back at its former height.
        return LuaApi.Ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>
    /// The id becomes the closure's single upvalue. A member without a generated entry shares the
    /// common CallMember function and is told apart by that id alone.
    /// </summary>
    private void PushEntryFunction(IntPtr L, int id, LuaGeneratedMember generated = default)
    {
        LuaApi.PushInteger(L, id);
        if (generated.Entry != null)
            LuaApi.PushCClosure(L, _nativeRaise ? RaiseStubs.For(generated.Entry) : generated.Entry, 1);
        else
            LuaApi.PushCClosure(L, _nativeRaise ? RaiseStubs.CallMember : &NativeEntries.CallMember, 1);
    }

    private void SetEntry(IntPtr L, int table, string key, int id, LuaGeneratedMember generated = default)
    {
        LuaApi.PushString(L, key);
        PushEntryFunction(L, id, generated);
        LuaApi.RawSet(L, table);
    }

    /// <summary>Entries of the generated members Lua calls as functions, for the native raise stubs.</summary>
    private List<IntPtr> GeneratedEntries()
    {
        // Members without generated code are left out here; AddMember rejects them by name later
        // in setup.
        var entries = new List<IntPtr>();
        foreach (var t in Registry.Types)
            foreach (var m in t.Members)
                foreach (var c in m.Calls)
                    if (c.Generated.IsSet) entries.Add((IntPtr)c.Generated.Entry);
        entries.AddRange(GeneratedDelegates.Entries());
        return entries;
    }

    private static void SetId(IntPtr L, int table, string key, int id)
    {
        LuaApi.PushString(L, key);
        // Stores a plain integer instead of a function; RunMember takes such an id straight to the
        // member's body.
        LuaApi.PushInteger(L, id);
        LuaApi.RawSet(L, table);
    }

    /// <summary>Pushes {f = native entry, n = arity or -1, multi = several results} for the Lua wrapper builder.</summary>
    private void PushEntry(IntPtr L, int id, int arity, bool multi, LuaGeneratedMember generated = default)
    {
        // Leaves the new table on top, as the value for a key the caller has already pushed or is
        // about to set.
        LuaApi.CreateTable(L, 0, 3);
        PushEntryFunction(L, id, generated);
        SetField(L, "f");
        LuaApi.PushInteger(L, arity);
        SetField(L, "n");
        LuaApi.PushBoolean(L, multi ? 1 : 0);
        SetField(L, "multi");
    }

    /// <summary>table[-2][key] = value at -1, raw; pops the value.</summary>
    private static void SetField(IntPtr L, string key)
    {
        LuaApi.PushString(L, key);
        // The value was pushed before its key, but RawSet wants the key below the value, so the
        // two are swapped. The table is then at -3.
        LuaApi.Rotate(L, -2, 1);
        LuaApi.RawSet(L, -3);
    }

    /// <summary>table at <paramref name="owner"/>[key] = value at -1, raw; pops the value.</summary>
    private static void SetFieldOf(IntPtr L, int owner, string key)
    {
        LuaApi.PushString(L, key);
        LuaApi.Rotate(L, -2, 1);
        // The owner must be an absolute index: a relative one would be off by one after the key is
        // pushed.
        LuaApi.RawSet(L, owner);
    }
}
