using System.Numerics;

namespace GameShell.Scripting;

public sealed partial class LuaRegistry
{
    /// <summary>
    /// Registers the System.Numerics vectors and quaternion as value types (<c>host.Vector3(x, y, z)</c>,
    /// fields x, y, z, w) with a few class-level helpers. A quaternion's w defaults to 1, so
    /// <c>host.Quaternion()</c> is the identity.
    /// </summary>
    public LuaRegistry AddNumerics()
    {
        Value<Vector2>("Vector2").ValueField("x", "X").ValueField("y", "Y")
            .Static("Distance", "Dot", "Lerp", "Normalize")
            .StaticReadOnly("Zero", "One")
            .Method("Length");
        Value<Vector3>("Vector3").ValueField("x", "X").ValueField("y", "Y").ValueField("z", "Z")
            .Static("Distance", "Dot", "Cross", "Lerp", "Normalize", "Transform")
            .StaticReadOnly("Zero", "One", "UnitX", "UnitY", "UnitZ")
            .Method("Length");
        Value<Vector4>("Vector4").ValueField("x", "X").ValueField("y", "Y").ValueField("z", "Z").ValueField("w", "W")
            .Static("Distance", "Dot", "Lerp", "Normalize")
            .StaticReadOnly("Zero", "One")
            .Method("Length");
        Value<Quaternion>("Quaternion").ValueField("x", "X").ValueField("y", "Y").ValueField("z", "Z").ValueField("w", "W", 1)
            .Static("CreateFromAxisAngle", "CreateFromYawPitchRoll", "Slerp", "Normalize", "Concatenate", "Inverse")
            .StaticReadOnly("Identity")
            .Method("Length");
        return this;
    }
}
