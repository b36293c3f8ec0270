/*
 * Checks equality, hash code and text of the event data that carries the added, updated and
 * removed objects. Two instances are equal when they refer to the very same three list objects;
 * the contents play no part in equality or hash, only in the text. A missing list is allowed and
 * counts as zero in both hash and text.
 */
using AR;
using AR.Models;

namespace Kavrin.App.Tests.ArCore;

public sealed class ARObjectsChangedEventArgsTests
{
    [Fact]
    public void Records_are_equal_when_they_hold_the_same_three_lists_whatever_those_contain()
    {
        List<ARObjectModel> added = [], updated = [], removed = [];
        var first = new ARObjectsChangedEventArgs(added, updated, removed);
        var copy = new ARObjectsChangedEventArgs([], [], []);
        var second = new ARObjectsChangedEventArgs(added, updated, removed);

        Assert.True(first == second);
        Assert.True(first.Equals((object)second));
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        // All lists are empty here, so comparing contents would call these two equal; they differ
        // because the list objects do.
        Assert.True(first != copy);
        Assert.False(first.Equals(null));

        // the registry refills and empties its lists between two announcements: identity is what counts
        added.Add(null!);
        Assert.Equal(first, second);
        second.removed = [];
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Hash_combines_the_identity_of_the_lists_with_a_missing_one_as_zero()
    {
        List<ARObjectModel> added = [], removed = [];
        var args = new ARObjectsChangedEventArgs(added, null, removed);

        // Multiplication binds tighter than ^, so each step is the previous hash times 397, then ^
        // the next list's identity hash. The 0 stands where the missing updated list would go, and
        // unchecked lets large products wrap.
        var expected = unchecked(((System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(added) * 397) ^ 0) * 397
            ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(removed));
        Assert.Equal(expected, args.GetHashCode());
        Assert.Equal(0, new ARObjectsChangedEventArgs(null, null, null).GetHashCode());
    }

    [Fact]
    public void Text_gives_the_three_sizes_with_a_missing_list_as_zero()
    {
        // Null entries count towards the size, so the text needs nothing from the models
        // themselves.
        var args = new ARObjectsChangedEventArgs([null!, null!], null, [null!]);

        Assert.Equal("Added: 2, Updated: 0, Removed: 1", args.ToString());
    }
}
