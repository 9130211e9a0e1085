using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Math;

namespace Engine.Tweening;

/// <summary>
/// Calls a tween's getter and setter. Plain forms are Func&lt;V&gt;/Action&lt;V&gt;; state forms are
/// Func&lt;T, V&gt;/Action&lt;T, V&gt; for a reference type T, called with the tween's state object.
/// The creating methods guarantee the delegate types, so the casts are unchecked.
/// </summary>
internal static class TweenAccess
{
    internal static float GetFloat(TweenCore c) => c.hasState
        ? Unsafe.As<Func<object, float>>(c.x.getter!)(c.state!)
        : Unsafe.As<Func<float>>(c.x.getter!)();

    internal static void SetFloat(TweenCore c, float v)
    {
        if (c.hasState) Unsafe.As<Action<object, float>>(c.setter!)(c.state!, v);
        else Unsafe.As<Action<float>>(c.setter!)(v);
    }

    internal static Vector2 GetVector2(TweenCore c) => c.hasState
        ? Unsafe.As<Func<object, Vector2>>(c.x.getter!)(c.state!)
        : Unsafe.As<Func<Vector2>>(c.x.getter!)();

    internal static void SetVector2(TweenCore c, Vector2 v)
    {
        if (c.hasState) Unsafe.As<Action<object, Vector2>>(c.setter!)(c.state!, v);
        else Unsafe.As<Action<Vector2>>(c.setter!)(v);
    }

    internal static Vector3 GetVector3(TweenCore c) => c.hasState
        ? Unsafe.As<Func<object, Vector3>>(c.x.getter!)(c.state!)
        : Unsafe.As<Func<Vector3>>(c.x.getter!)();

    internal static void SetVector3(TweenCore c, Vector3 v)
    {
        if (c.hasState) Unsafe.As<Action<object, Vector3>>(c.setter!)(c.state!, v);
        else Unsafe.As<Action<Vector3>>(c.setter!)(v);
    }

    internal static Color GetColor(TweenCore c) => c.hasState
        ? Unsafe.As<Func<object, Color>>(c.x.getter!)(c.state!)
        : Unsafe.As<Func<Color>>(c.x.getter!)();

    internal static void SetColor(TweenCore c, Color v)
    {
        if (c.hasState) Unsafe.As<Action<object, Color>>(c.setter!)(c.state!, v);
        else Unsafe.As<Action<Color>>(c.setter!)(v);
    }

    internal static string GetString(TweenCore c) => (c.hasState
        ? Unsafe.As<Func<object, string>>(c.x.getter!)(c.state!)
        : Unsafe.As<Func<string>>(c.x.getter!)()) ?? "";

    internal static void SetString(TweenCore c, string v)
    {
        if (c.hasState) Unsafe.As<Action<object, string>>(c.setter!)(c.state!, v);
        else Unsafe.As<Action<string>>(c.setter!)(v);
    }

    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    internal static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    internal static Vector4 Pack(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    internal static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    internal static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
