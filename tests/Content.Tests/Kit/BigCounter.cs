/*
 * Subclass of Counter with one extra field, assignable to Counter references.
 */
namespace Content.Tests.Kit;

public sealed class BigCounter : Counter
{
    public float limit;
}
