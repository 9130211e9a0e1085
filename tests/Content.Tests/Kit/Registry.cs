using Engine.Content;

namespace Content.Tests.Kit;

static class Registry
{
    /// <summary>Registers this test assembly's component and asset types once.</summary>
    public static void Ensure() => ContentTypes.Register(typeof(Registry).Assembly);
}
