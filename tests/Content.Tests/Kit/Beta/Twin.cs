/*
 * Same short name as the Kit.Alpha component, but another field.
 */
using Engine.Scenes;

namespace Content.Tests.Kit.Beta;

public sealed class Twin : Component { public int b; }
