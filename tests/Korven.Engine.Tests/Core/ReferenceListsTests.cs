using KORVEN.Engine.Core;

namespace KORVEN.Engine.Tests.Core;

public sealed class ReferenceListsTests
{
    // equal to any other of its kind, so a search by equality would take the wrong one
    private sealed class AllEqual
    {
        public override bool Equals(object? obj) => obj is AllEqual;
        public override int GetHashCode() => 0;
    }

    // used nowhere else, so its equality comparer has never been made in this process
    private sealed class NeverCompared;

    [Fact]
    public void The_first_entry_that_is_the_item_itself_goes_and_equal_others_stay()
    {
        var (a, b) = (new AllEqual(), new AllEqual());
        var list = new List<AllEqual> { a, b, a };
        Assert.True(list.RemoveReference(b));
        Assert.Equal(new[] { a, a }, list);
        Assert.True(list.RemoveReference(a));
        Assert.Same(a, Assert.Single(list));
        Assert.False(list.RemoveReference(b));
        Assert.Same(a, Assert.Single(list));
    }

    [Fact]
    public void Removing_an_object_of_a_kind_never_compared_before_allocates_nothing()
    {
        var item = new NeverCompared();
        var list = new List<NeverCompared>(4) { new(), item };
        var before = GC.GetAllocatedBytesForCurrentThread();
        var removed = list.RemoveReference(item);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(removed);
    }
}
