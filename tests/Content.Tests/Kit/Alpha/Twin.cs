/*
 * Shares its short type name with the component in Kit.Beta.
 */
using Engine.Scenes;

namespace Content.Tests.Kit.Alpha;

public sealed class Twin : Component { public int a; }
