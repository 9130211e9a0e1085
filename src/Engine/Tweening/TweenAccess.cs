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
    internal static float GetFloat(TweenCore c) => Get<float>(c);
    internal static void SetFloat(TweenCore c, float v) => Set(c, v);
    internal static Vector2 GetVector2(TweenCore c) => Get<Vector2>(c);
    internal static void SetVector2(TweenCore c, Vector2 v) => Set(c, v);
    internal static Vector3 GetVector3(TweenCore c) => Get<Vector3>(c);
    internal static void SetVector3(TweenCore c, Vector3 v) => Set(c, v);
    internal static Color GetColor(TweenCore c) => Get<Color>(c);
    internal static void SetColor(TweenCore c, Color v) => Set(c, v);
    internal static string GetString(TweenCore c) => Get<string>(c) ?? "";
    internal static void SetString(TweenCore c, string v) => Set(c, v);

    static V Get<V>(TweenCore c) => c.hasState
        ? Unsafe.As<Func<object, V>>(c.x.getter!)(c.state!)
        : Unsafe.As<Func<V>>(c.x.getter!)();

    static void Set<V>(TweenCore c, V v)
    {
        if (c.hasState) Unsafe.As<Action<object, V>>(c.setter!)(c.state!, v);
        else Unsafe.As<Action<V>>(c.setter!)(v);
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
