/*
 * Checks that the accessor from ContentFields.Find keeps giving correct values while its setter
 * and getter are compiled in the background. Repeated use sets off the compilation, the test waits
 * for the compiled flags, then writes and reads again.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A busy content field changes from reflection to a compiled accessor made on a worker, and reads and writes the same throughout.</summary>
public class FieldAccessTests
{
    public sealed class Holder
    {
        public int count;
        public Vector3 at;
        public string? label;
        [ContentField] float hidden = -1f;
        public float Hidden => hidden;
    }

    public struct Boxed
    {
        public int count;
    }

    /// <summary>
    /// The rows cover a primitive, a struct, a reference type and a private field marked with
    /// ContentField. The last is named by a string because nameof cannot reach a private member.
    /// </summary>
    public static TheoryData<string, Func<int, object>> Fields() => new()
    {
        { nameof(Holder.count), i => i },
        { nameof(Holder.at), i => new Vector3(i, -i, 0.5f) },
        { nameof(Holder.label), i => "n" + i },
        { "hidden", i => i * 0.25f },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_set_and_read_over_and_over_keeps_every_value_before_and_after_its_accessor_is_compiled(string name, Func<int, object> value)
    {
        var access = ContentFields.Find(typeof(Holder), name)!;
        var target = new Holder();
        for (int i = 0; i < 200; i++)
        {
            access.Set(target, value(i));
            Assert.Equal(value(i), access.Get(target));
        }
        // Compilation finishes on another thread, so the test polls for up to ten seconds and
        // fails if either flag stays false.
        Assert.True(SpinWait.SpinUntil(() => access.SetterCompiled && access.GetterCompiled, TimeSpan.FromSeconds(10)));
        for (int i = 200; i < 260; i++)
        {
            access.Set(target, value(i));
            Assert.Equal(value(i), access.Get(target));
        }
    }

    [Fact]
    public void A_field_of_a_boxed_struct_is_set_on_the_box_itself()
    {
        var access = ContentFields.Find(typeof(Boxed), nameof(Boxed.count))!;
        // The struct is boxed once and kept as object. A setter that unboxed it to a copy would
        // leave this box unchanged.
        object box = new Boxed();
        for (int i = 0; i < 100; i++) access.Set(box, i);
        // Get is not called in this test, so only the setter can be waited for.
        Assert.True(SpinWait.SpinUntil(() => access.SetterCompiled, TimeSpan.FromSeconds(10)));
        // 1234 lies outside the loop's 0 to 99, so a leftover value cannot pass.
        access.Set(box, 1234);
        Assert.Equal(1234, ((Boxed)box).count);
    }
}
