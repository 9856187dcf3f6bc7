/*
 * Checks how RemoteConfig turns stored text into typed values and when it returns the caller's
 * fallback instead. Each test stores its text as default entries through With, then calls the
 * static getters while that engine is alive. No server takes part.
 */
using CityDrive.Game.GameBackendSystem;

namespace CityDrive.Game.Tests.Online;

public class RemoteConfigTests
{
    /// <summary>
    /// Every entry is declared Int, even when it holds JSON or a boolean, so these tests also show
    /// that the getters go by the text and not by the declared type.
    /// </summary>
    private static OnlineEngine With(params (string key, string value)[] values) => new(settings: s =>
    {
        s.entries = values.Select(v => new RemoteConfigEntry { key = v.key, type = RemoteValueType.Int, defaultValue = v.value }).ToList();
    });

    /// <summary>
    /// Outer spaces and a sign are accepted; fractions, group separators and hex are not.
    /// 2147483648 is one above the largest int and gives the fallback instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+8", 8)]
    [InlineData("4.2", 99)]
    [InlineData("1,000", 99)]
    [InlineData("2147483648", 99)]
    [InlineData("", 99)]
    [InlineData("0x10", 99)]
    public void GetInt(string text, int expected)
    {
        using var e = With(("k", text));
        Assert.Equal(expected, RemoteConfig.GetInt("k", 99));
    }

    /// <summary>
    /// The comma is neither a decimal nor a group separator. 1e39 is beyond the float range of
    /// about 3.4e38 and is refused like the other values that are not finite.
    /// </summary>
    [Theory]
    [InlineData("1e3", 1000f)]
    [InlineData(" -2.5 ", -2.5f)]
    [InlineData("2,5", 7f)]
    [InlineData("1,000.5", 7f)]
    [InlineData("NaN", 7f)]
    [InlineData("Infinity", 7f)]
    [InlineData("-Infinity", 7f)]
    [InlineData("1e39", 7f)]
    public void GetFloat(string text, float expected)
    {
        using var e = With(("k", text));
        Assert.Equal(expected, RemoteConfig.GetFloat("k", 7f));
    }

    /// <summary>
    /// For "1" and "0" the fallback is the opposite of the numeric reading, so a getter that
    /// accepted digits would fail.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData(" false ", true, false)]
    [InlineData("1", false, false)]
    [InlineData("0", true, true)]
    [InlineData("yes", true, true)]
    public void GetBool(string text, bool fallback, bool expected)
    {
        using var e = With(("k", text));
        Assert.Equal(expected, RemoteConfig.GetBool("k", fallback));
    }

    [Fact]
    public void TextGettersAndAbsentKeys()
    {
        using var e = With(("k", " raw {x} "));
        Assert.Equal(" raw {x} ", RemoteConfig.GetString("k", "f"));
        Assert.Equal(" raw {x} ", RemoteConfig.GetJson("k", "f"));
        // Keys are case-sensitive, so "K" does not find "k".
        Assert.Equal("f", RemoteConfig.GetString("K", "f"));
        Assert.Equal(5, RemoteConfig.GetInt("absent", 5));
        Assert.False(RemoteConfig.Has("absent"));
        Assert.True(RemoteConfig.TryGet("k", out var v) && v.type == RemoteValueType.Int);
    }

    /// <summary>
    /// An empty array is a valid value and does not trigger the fallback. Trailing text or one
    /// element of the wrong type rejects the whole array, with no partial result.
    /// </summary>
    [Theory]
    [InlineData("[10,20,30]", new[] { 10, 20, 30 })]
    [InlineData(" [ ] ", new int[0])]
    [InlineData("not json", new[] { -1 })]
    [InlineData("5", new[] { -1 })]
    [InlineData("[1,2]}", new[] { -1 })]
    [InlineData("null", new[] { -1 })]
    [InlineData("[\"a\"]", new[] { -1 })]
    public void GetJsonArray(string text, int[] expected)
    {
        using var e = With(("k", text));
        Assert.Equal(expected, RemoteConfig.GetJsonArray("k", [-1]));
    }

    [Fact]
    public void ArraysWithoutAFallbackAreNeverMissing()
    {
        using var e = With(("bad", "{"), ("ok", "[4]"));
        Assert.Empty(RemoteConfig.GetJsonArray<int>("bad"));
        // Even an explicit null fallback yields an empty array, so callers can loop over the
        // result without a null check.
        Assert.Empty(RemoteConfig.GetJsonArray<int>("absent", null));
        Assert.Equal([4], RemoteConfig.GetJsonList<int>("ok"));
        Assert.Empty(RemoteConfig.GetJsonList<int>("bad"));
    }

    [Serializable]
    public class Pair { public int a; public string b = ""; }

    [Fact]
    public void GetJsonOfARecord()
    {
        using var e = With(("ok", "{\"a\":3,\"b\":\"x\",\"c\":1}"), ("bad", "[1]"));
        var fallback = new Pair { a = -1 };
        var p = RemoteConfig.GetJson("ok", fallback);
        // The unknown member "c" is ignored and does not make the record fail.
        Assert.Equal((3, "x"), (p.a, p.b));
        // The fallback comes back as the same instance, so a caller that changes the result also
        // changes its own fallback.
        Assert.Same(fallback, RemoteConfig.GetJson("bad", fallback));
    }
}
