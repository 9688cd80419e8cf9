/*
 * Fixes the JSON format that JsonUtil writes and the input it accepts. Writing is strict: compact,
 * with members in a set order and big integers as text. Reading is lenient about letter case,
 * comments, trailing commas and numbers in quotes, but malformed input must end in a
 * JsonException. The small nested classes exist only to give these tests members of the needed
 * kinds and order.
 */
using System.Numerics;
using System.Text.Json;
using Fernhollow.Framework.Util;

namespace Fernhollow.Game.Tests.Framework;

public sealed class JsonUtilTests
{
    public sealed class Record
    {
        public int map;
        public string mapData = string.Empty;
        public BigInteger money;
        public string? note;

        public Record? Self { get; set; }
    }

    /// <summary>
    /// Base and Derived mix fields and properties on purpose. Reflection lists the two kinds
    /// separately, so the expected order a, B, c, d, E, f, G holds only if the writer merges them
    /// by declaration, base class first.
    /// </summary>
    public class Base
    {
        public int a = 1;

        public int B { get; set; } = 2;

        public int c = 3;
    }

    public sealed class Derived : Base
    {
        public int d = 4;

        public int E { get; set; } = 5;

        public int f = 6;

        /// <summary>
        /// Has no setter but is still written.
        /// </summary>
        public int G => 7;
    }

    public sealed class Node
    {
        public string name = string.Empty;
        public Node? parent;
        public List<Node> children = [];
    }

    [Fact]
    public void Objects_are_written_compact_in_declaration_order_with_big_integers_as_text()
    {
        var r = new Record { map = 1001, mapData = "小镇", money = BigInteger.Pow(10, 30) };
        // Chinese characters stay unescaped and null members are written out. The big integer is
        // quoted, as many JSON readers would lose digits of so large a number.
        Assert.Equal("{\"map\":1001,\"mapData\":\"小镇\",\"money\":\"1000000000000000000000000000000\",\"note\":null,\"Self\":null}", JsonUtil.ObjToJson(r));
        Assert.Equal("{\"a\":1,\"B\":2,\"c\":3,\"d\":4,\"E\":5,\"f\":6,\"G\":7}", JsonUtil.ObjToJson(new Derived()));
    }

    [Fact]
    public void A_member_referring_back_to_an_object_being_written_is_left_out()
    {
        var r = new Record { map = 1 };
        r.Self = r;
        Assert.DoesNotContain("Self", JsonUtil.ObjToJson(r), StringComparison.Ordinal);

        var root = new Node { name = "root" };
        var child = new Node { name = "child", parent = root };
        // Root is still being written when child.parent points back to it, so that member is left
        // out altogether. Root's own parent is merely null and stays in the output.
        root.children.Add(child);
        var json = JsonUtil.ObjToJson(root);
        Assert.Equal("{\"name\":\"root\",\"parent\":null,\"children\":[{\"name\":\"child\",\"children\":[]}]}", json);
    }

    [Fact]
    public void Reading_is_lenient_about_case_and_numbers_written_as_text()
    {
        // One text covers several cases: a key in other case, a quoted number for an int, a bare
        // number for a string, a 30-digit integer that must keep all its digits, a comment and a
        // trailing comma.
        var r = JsonUtil.JsonToObj<Record>("{\"MAP\":\"1002\",\"mapData\":12,\"money\":123456789012345678901234567890, /* note */ }");
        Assert.NotNull(r);
        Assert.Equal(1002, r.map);
        Assert.Equal("12", r.mapData);
        Assert.Equal(BigInteger.Parse("123456789012345678901234567890"), r.money);
        Assert.Null(JsonUtil.JsonToObj<Record>("null"));
        Assert.Throws<JsonException>(() => JsonUtil.JsonToObj<Record>("{\"map\":"));
    }

    [Fact]
    public void Untyped_values_read_as_plain_values()
    {
        var d = JsonUtil.JsonToDictionary<object>("{\"code\":1,\"rate\":1.5,\"ok\":true,\"name\":\"a\",\"none\":null,\"list\":[1,\"x\"],\"data\":{\"k\":2}}")!;
        // Whole numbers arrive boxed as long and fractions as double, so a direct cast of such a
        // value to int would throw. Nested objects become dictionaries and arrays become lists, by
        // the same rules.
        Assert.Equal(1L, d["code"]);
        Assert.Equal(1.5, d["rate"]);
        Assert.Equal(true, d["ok"]);
        Assert.Equal("a", d["name"]);
        Assert.Null(d["none"]);
        Assert.Equal(new List<object?> { 1L, "x" }, d["list"]);
        Assert.Equal(2L, ((Dictionary<string, object?>)d["data"]!)["k"]);

        Assert.Equal([3, 4], JsonUtil.JsonToList<int>("[3,\"4\"]")!);
        Assert.Equal("{\"code\":1,\"data\":{\"k\":[1,2]}}", JsonUtil.ObjToJson(new Dictionary<string, object?> { ["code"] = 1, ["data"] = new Dictionary<string, object> { ["k"] = new[] { 1, 2 } } }));
    }

    /// <summary>
    /// Value types give their default, and a list gives null, not an empty list, so callers have to
    /// check. For a string the result is null too, not the word "null". Surrounding white space
    /// doesn't matter.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData("\nnull\t")]
    public void The_literal_null_is_absent_for_every_kind(string text)
    {
        Assert.Equal(0, JsonUtil.JsonToObj<int>(text));
        Assert.False(JsonUtil.JsonToObj<bool>(text));
        Assert.Equal(BigInteger.Zero, JsonUtil.JsonToObj<BigInteger>(text));
        Assert.Null(JsonUtil.JsonToObj<int?>(text));
        Assert.Null(JsonUtil.JsonToObj<string>(text));
        Assert.Null(JsonUtil.JsonToList<int>(text));
    }

    /// <summary>
    /// The rows hold a high surrogate without its partner, a lone low one, one inside a key, and an
    /// escape that JSON doesn't know. All must surface as JsonException, so callers need to catch
    /// only that type.
    /// </summary>
    [Theory]
    [InlineData("{\"mapData\":\"\\ud800\"}")]
    [InlineData("{\"mapData\":\"a\\udc00\"}")]
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("{\"mapData\":\"\\x41\"}")]
    public void An_unreadable_text_is_malformed_json_like_any_other(string text)
    {
        Assert.Throws<JsonException>(() => JsonUtil.JsonToObj<Record>(text));
        Assert.Throws<JsonException>(() => JsonUtil.JsonToDictionary<object>(text));
    }
}
