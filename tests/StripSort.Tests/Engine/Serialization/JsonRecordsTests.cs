/*
 * Pins down how JsonRecords turns objects into JSON and back. The nested types are sample records:
 * Book holds one field of each supported kind beside members that must be left alone, and the
 * others cover inheritance, deep nesting and a type that cannot be created. The tests write
 * records and compare exact text, read JSON and look at the fields, or feed it bad input and
 * expect a JsonRecordException. Many assertions rest on the initial values in the sample types, so
 * changing a default there changes what the tests prove.
 */
using StripSort.Engine.Serialization;

namespace StripSort.Tests.Engine.Serialization;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// High is third in the list but has the value 5, so writing an enumeration by position instead
    /// of by value would show.
    /// </summary>
    public enum Grade { Low = 0, Mid = 1, High = 5 }

    public sealed class Entry
    {
        public Grade _Grade = Grade.Mid;
        public string? _ContentID;
        public int _Stars;
        public bool _Done;
    }

    /// <summary>
    /// The defaults differ from the zero values of their types, so a test can tell a field left
    /// alone from one that was cleared. The declaration order is also the order expected in the
    /// written text and in the list of missing keys.
    /// </summary>
    public sealed class Book
    {
        public int _Coins = 10;
        public float _Progress = 2.5f;
        public string _Selected = "_DefaultBG";
        public string? _Absent;
        public Grade _Grade = Grade.High;
        public List<Entry> _Entries = [];
        public List<int> _Numbers = [1, 2];
        public Entry _Single = new();
        /// <summary>
        /// From here on the members are not part of the record: a property, a read-only field, one
        /// marked NonSerialized and a private one. Each has its own value, so a read that touched
        /// it would be noticed.
        /// </summary>
        public int NotAField { get; set; } = 9;
        public readonly int _ReadOnly = 3;
        [NonSerialized] public int _Skipped = 4;
        private int hidden = 5;
        public int Hidden() => hidden;
    }

    public class Base
    {
        public int _First = 1;
    }

    public sealed class Derived : Base
    {
        public int _Second = 2;
    }

    /// <summary>
    /// Each Tree adds two levels of JSON nesting, its object and its array, which matters when
    /// counting towards MaxDepth.
    /// </summary>
    public sealed class Tree
    {
        public List<Tree> _Children = [];
    }

    public sealed class NoDefaultConstructor(int id)
    {
        public int _Id = id;
    }

    [Fact]
    public void Fields_are_written_by_name_in_declaration_order_without_white_space()
    {
        var book = new Book { _Entries = [new Entry { _ContentID = "Shoe", _Stars = 3, _Done = true }] };

        // The null _Absent and _ContentID are written as empty strings, not as null or left out.
        Assert.Equal(
            "{\"_Coins\":10,\"_Progress\":2.5,\"_Selected\":\"_DefaultBG\",\"_Absent\":\"\",\"_Grade\":5," +
            "\"_Entries\":[{\"_Grade\":1,\"_ContentID\":\"Shoe\",\"_Stars\":3,\"_Done\":true}],\"_Numbers\":[1,2]," +
            "\"_Single\":{\"_Grade\":1,\"_ContentID\":\"\",\"_Stars\":0,\"_Done\":false}}",
            JsonRecords.Write(book));
    }

    [Fact]
    public void Base_class_fields_come_first()
    {
        Assert.Equal("{\"_First\":1,\"_Second\":2}", JsonRecords.Write(new Derived()));
    }

    [Fact]
    public void Missing_keys_keep_the_records_own_defaults()
    {
        var book = JsonRecords.Read<Book>("{\"_Coins\":7,\"_Single\":{\"_Stars\":2}}");

        Assert.Equal(7, book._Coins);
        Assert.Equal(2.5f, book._Progress);
        Assert.Equal("_DefaultBG", book._Selected);
        // A missing key leaves null as it is, although writing the same record would give an empty
        // string.
        Assert.Null(book._Absent);
        Assert.Equal(Grade.High, book._Grade);
        Assert.Empty(book._Entries);
        Assert.Equal([1, 2], book._Numbers);
        Assert.Equal(2, book._Single._Stars);
        Assert.Equal(Grade.Mid, book._Single._Grade);
    }

    [Fact]
    public void Unknown_keys_are_ignored_at_every_level()
    {
        // "_coins" comes last and differs only in case, so a reader that ignored case would end
        // with 99 instead of 3.
        var book = JsonRecords.Read<Book>(
            "{\"_Old\":{\"a\":[1,{\"b\":null}]},\"_Coins\":3,\"NotAField\":1,\"_ReadOnly\":8,\"_Skipped\":8,\"hidden\":8," +
            "\"_Entries\":[{\"_Stars\":1,\"_Extra\":\"x\"}],\"_coins\":99}");

        Assert.Equal(3, book._Coins);
        Assert.Equal(1, book._Entries.Single()._Stars);
        Assert.Equal(9, book.NotAField);
        Assert.Equal(3, book._ReadOnly);
        Assert.Equal(4, book._Skipped);
        Assert.Equal(5, book.Hidden());
    }

    [Fact]
    public void Enumerations_are_read_and_written_as_integers()
    {
        var book = JsonRecords.Read<Book>("{\"_Grade\":0,\"_Entries\":[{\"_Grade\":5}]}");

        Assert.Equal(Grade.Low, book._Grade);
        Assert.Equal(Grade.High, book._Entries[0]._Grade);
        Assert.Contains("\"_Grade\":0", JsonRecords.Write(book));
    }

    [Fact]
    public void A_written_record_reads_back_the_same()
    {
        var book = new Book
        {
            _Coins = -5,
            _Progress = 0.1f,
            _Selected = "Théme \"9\" <b>\\",
            _Grade = Grade.Low,
            _Entries = [new Entry { _ContentID = "a" }, new Entry { _Grade = Grade.High, _Stars = 2 }],
            _Numbers = [],
        };

        var json = JsonRecords.Write(book);

        // The texts are compared, not the objects: the null _ContentID of the second entry comes
        // back as an empty string, and both are written alike. The empty _Numbers also shows that
        // a read list replaces the default [1, 2] and is not added to it.
        Assert.Equal(json, JsonRecords.Write(JsonRecords.Read<Book>(json)));
        Assert.Contains("\"_Progress\":0.1,", json);
        Assert.Contains("Théme \\\"9\\\" <b>\\\\", json);
    }

    [Theory]
    [InlineData("Café", "Caf?")]
    [InlineData("naïve ✓", "na?ve ?")]
    [InlineData("plain <&>", "plain <&>")]
    public void Ascii_only_writing_turns_each_non_ascii_character_into_a_question_mark(string text, string expected)
    {
        var json = JsonRecords.Write(new Entry { _ContentID = text }, asciiOnly: true);

        Assert.Equal(expected, JsonRecords.Read<Entry>(json)._ContentID);
        Assert.All(json, c => Assert.True(c < 0x80));
    }

    [Fact]
    public void Ascii_only_writing_matches_the_ascii_encoding_for_characters_beyond_the_basic_plane()
    {
        const string emoji = "a😀b";
        // The emoji is two UTF-16 units, so the number of question marks is taken from the
        // platform's own ASCII encoding and not assumed here.
        var expected = System.Text.Encoding.ASCII.GetString(System.Text.Encoding.ASCII.GetBytes(emoji));

        Assert.Equal(expected, JsonRecords.Read<Entry>(JsonRecords.Write(new Entry { _ContentID = emoji }, asciiOnly: true))._ContentID);
        Assert.Equal(emoji, JsonRecords.Read<Entry>(JsonRecords.Write(new Entry { _ContentID = emoji }))._ContentID);
    }

    /// <summary>
    /// The first group is well-formed JSON with a value that does not fit its field, such as
    /// 3000000000, which is above the int maximum of 2147483647, or null for a number. Then come
    /// roots that are not objects, and last text that breaks JSON's rules: cut short, a trailing
    /// comma, a second value, a comment, a wrong closing bracket.
    /// </summary>
    public static TheoryData<string> WrongInputs => new()
    {
        "{\"_Coins\":\"5\"}",
        "{\"_Coins\":1.5}",
        "{\"_Coins\":3000000000}",
        "{\"_Coins\":true}",
        "{\"_Coins\":null}",
        "{\"_Selected\":5}",
        "{\"_Selected\":{}}",
        "{\"_Grade\":\"High\"}",
        "{\"_Entries\":{}}",
        "{\"_Entries\":[1]}",
        "{\"_Numbers\":[\"1\"]}",
        "{\"_Single\":[]}",
        "{\"_Progress\":\"fast\"}",
        "[]",
        "5",
        "null",
        "",
        "not json",
        "{\"_Coins\":1",
        "{\"_Coins\":1,}",
        "{\"_Coins\":1} {}",
        "{/*c*/\"_Coins\":1}",
        "{\"_Entries\":[{\"_Stars\":1}]]",
    };

    [Theory]
    [MemberData(nameof(WrongInputs))]
    public void Wrong_input_throws_a_json_record_exception(string json)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Book>(json));
        Assert.Contains(nameof(Book), e.Message);
    }

    [Fact]
    public void The_exception_tells_where_the_wrong_value_is()
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Book>("{\"_Entries\":[{},{\"_Stars\":\"x\"}]}"));

        // The index counts from zero, so [1] is the second entry, and "$" is the outermost record.
        Assert.Equal("$._Entries[1]._Stars", e.path);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_on_reading_and_writing()
    {
        string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"_Children\":[", depth)) + string.Concat(Enumerable.Repeat("]}", depth));

        // Nested(n) is 2n levels deep, so half of MaxDepth less one stays just under the limit,
        // while MaxDepth itself gives twice as many levels as allowed.
        Assert.NotNull(JsonRecords.Read<Tree>(Nested(JsonRecords.MaxDepth / 2 - 1)));
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Tree>(Nested(JsonRecords.MaxDepth)));
        // The limit must hold inside skipped values too: unbounded recursion over 100,000 brackets
        // could overflow the stack, which ends the process and cannot be caught.
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Book>("{\"_Unknown\":" + new string('[', 100_000) + "}"));

        var deep = new Tree();
        for (var i = 0; i < JsonRecords.MaxDepth; i++) deep = new Tree { _Children = [deep] };
        Assert.Throws<JsonRecordException>(() => JsonRecords.Write(deep));
    }

    [Fact]
    public void A_type_without_a_parameterless_constructor_is_not_a_record()
    {
        // The JSON is fine and the type is at fault, so this is not a JsonRecordException and a
        // handler for bad input does not hide it.
        Assert.Throws<InvalidOperationException>(() => JsonRecords.Read<NoDefaultConstructor>("{\"_Id\":1}"));
    }

    /// <summary>
    /// The second case supplies three of the eight fields, so five are missing, listed in
    /// declaration order; "_Unknown" does not count.
    /// </summary>
    [Theory]
    [InlineData("{}", new[] { "_Coins", "_Progress", "_Selected", "_Absent", "_Grade", "_Entries", "_Numbers", "_Single" })]
    [InlineData("{\"_Coins\":3,\"_Single\":{},\"_Entries\":[{\"_Stars\":1}],\"_Unknown\":1}", new[] { "_Progress", "_Selected", "_Absent", "_Grade", "_Numbers" })]
    public void A_read_names_the_outer_records_missing_keys_which_keep_their_defaults(string json, string[] missing)
    {
        var book = JsonRecords.Read<Book>(json, out var lacking);

        Assert.Equal(missing, lacking);
        Assert.Equal("_DefaultBG", book._Selected);
        Assert.Equal(Grade.High, book._Grade);
        // Nested records lacking keys are not reported as the outer record's.
        Assert.Equal(Grade.Mid, Assert.Single(JsonRecords.Read<Book>("{\"_Entries\":[{}]}", out _)._Entries)._Grade);
    }
}
