/*
 * Builds a new registry on each call, so tests do not share one. Names are given as strings and
 * must match the host members, except where a delegate is supplied. Hidden is left out on purpose,
 * because tests rely on its being unregistered.
 */
namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>The registry every binder test runs against, shaped like a subsystem's registry file.</summary>
public static class TestRegistry
{
    public static LuaRegistry Create()
    {
        var r = new LuaRegistry().AddNumerics();
        r.Enum<Mode>();
        r.Value<Rgba>("Rgba")
            .ValueField("r", "r").ValueField("g", "g").ValueField("b", "b").ValueField("a", "a", 1)
            .Method("Brightness");
        r.Type<Widget>()
            .Constructor()
            .Static("Create")
            .StaticField("Created")
            .StaticReadOnly("Version")
            .Const("MaxCount")
            .Method("Describe", "Pick", "Greet", "Rename")
            .Field("title", "count", "parent", "changed", "mode")
            .ReadOnly("Id")
            .Private(p => p.Method("Secret").Static("SecretLabel").Field("_secret").StaticField("s_secretLabel"));
        r.Delegate<Widget.OnChanged>();
        // Lists just what Button adds or redeclares; the rest reaches scripts through Widget's
        // registration.
        r.Type<Button>().Constructor().Method("Click", "Pick").Field("clicks");
        // The dotted name puts the type at host.AssetBundles.Loader.
        r.Type<Loader>("AssetBundles.Loader").Static("MapAssetPath", "Bump");
        // Passed as a Type object because a static class cannot be a type argument. The add entry
        // is a lambda, with no method of that name in Util.
        r.Type(typeof(Util))
            .Static("EchoInt", "EchoLong", "EchoDouble", "EchoFloat", "EchoBool", "EchoString", "EchoByte", "EchoNullable",
                "EchoMode", "EchoVector", "EchoRgba", "EchoObject", "EchoList", "EchoArray", "EchoMap", "EchoVectors",
                "Sum", "Scale", "TypeOf", "Apply", "Doubler", "Store", "Same", "Fail", "CallBack", "MakeHidden",
                "MakeWidget", "Countdown", "Drive")
            .StaticField("stored", "easing", "task")
            .Static("add", (int a, int b) => a + b);
        return r;
    }
}
