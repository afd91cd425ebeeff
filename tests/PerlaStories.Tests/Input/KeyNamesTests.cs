/*
 * Checks KeyNames.Of over every Key value for a label that is not blank and is shared with no
 * other key, then pins three exact labels, so a new key without its own name fails.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Input;

public class KeyNamesTests
{
    [Fact]
    public void Every_key_has_a_name_of_its_own()
    {
        Key[] keys = Enum.GetValues<Key>();
        string[] names = [.. keys.Select(KeyNames.Of)];
        Assert.All(names, name => Assert.False(string.IsNullOrWhiteSpace(name)));
        Assert.Equal(keys.Length, names.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.P, "P")]
    [InlineData(Key.Escape, "Esc")]
    public void The_hints_name_the_keys_as_printed_on_them(Key key, string name) => Assert.Equal(name, KeyNames.Of(key));
}
