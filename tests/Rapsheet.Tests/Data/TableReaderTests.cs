/*
 * Checks how strictly XmlTable reads the level, balance and skin tables. EveryField lists each
 * field of each table's first record, and the main test removes them one at a time, expecting a
 * warning for the fields in Optional and an error for the rest. The other tests damage the level
 * table in particular ways and check the wording and place of the report. The starting text is the
 * shipped file, so these tests follow changes made to the tables.
 */
using System.Text.RegularExpressions;

namespace Rapsheet.Tests.Data;

/// <summary>The three shipped tables with one field taken out of their first record, in turn.</summary>
public class TableReaderTests
{
    private static readonly Resources Content = new(Resources.DefaultRoot);

    // Fields that are only carried and printed may be left out; everything play reads must be there.
    private static readonly string[] Optional =
    {
        "IsFirstInLocation@Data/levels", "IsLastInLocation@Data/levels", "BeforeStartPause@Data/levels",
        "Location@Data/balance_arena", "Сhain@Data/balance_arena", "Level@Data/balance_arena",
        "Location@Data/balance_shooter", "Сhain@Data/balance_shooter", "Level@Data/balance_shooter",
    };

    /// <summary>
    /// Built from the shipped files, so a field added to a first record becomes a test case by
    /// itself, and a required one unless it is listed in Optional.
    /// </summary>
    public static TheoryData<string, string> EveryField()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in new[] { "Data/levels", "Data/balance_arena", "Data/balance_shooter", "Data/skins" })
        {
            var first = FirstRecord(Content.LoadText(path).Text);
            // The closing tag must repeat the opening name and no other tag may stand between
            // them, so containers such as the record itself are passed over. The word class also
            // covers the Cyrillic letter in Сhain.
            foreach (Match m in Regex.Matches(first, @"<(\w+)>[^<]*</\1>")) data.Add(path, m.Groups[1].Value);
        }
        return data;
    }

    // The first record's text: the whole file for a balance table, the first item of a list otherwise.
    private static string FirstRecord(string text)
    {
        // The lazy match stops at the first closing tag, so exactly one record is taken;
        // Singleline lets it run across line breaks.
        var m = Regex.Match(text, @"<(LevelSettings|SkinSettings)>.*?</\1>", RegexOptions.Singleline);
        return m.Success ? m.Value : text;
    }

    /// <summary>
    /// Both balance files fall to the default branch, so a new kind of table needs its own line
    /// here.
    /// </summary>
    private static object Read(string path, string text) => path switch
    {
        "Data/levels" => XmlTable.ReadLevels(new TextResource(path, text)),
        "Data/skins" => XmlTable.ReadSkins(new TextResource(path, text)),
        _ => XmlTable.ReadBalance(new TextResource(path, text)),
    };

    [Theory]
    [MemberData(nameof(EveryField))]
    public void A_missing_field_is_an_error_naming_the_file_the_record_and_the_field_unless_it_is_only_carried(string path, string field)
    {
        var text = Content.LoadText(path).Text;
        var first = FirstRecord(text);
        var without = Regex.Replace(first, $@"\s*<{field}>[^<]*</{field}>", "");
        var damaged = text.Replace(first, without);
        // If the removal had matched nothing, the reader would be given the intact file and the
        // case would test nothing.
        Assert.NotEqual(text, damaged);

        using var log = Log.Capture();
        // The key joins field and table, because the same name can be required in one and optional
        // in another: Level may be missing from a balance table but not from Data/levels.
        if (Optional.Contains($"{field}@{path}"))
        {
            Read(path, damaged);
            Assert.Contains(log.Warnings, w => w.StartsWith(path + ": line ") && w.Contains($"<{field}> is missing"));
            return;
        }
        var error = Assert.Throws<DataTableException>(() => Read(path, damaged));
        Assert.Equal(path, error.ResourcePath);
        // Lists number their records, so the message says record 1; a balance file holds a single
        // one and says the record.
        Assert.Matches($@"^{path}: line \d+, (record 1|the record): the field <{field}> is missing$", error.Message);
    }

    /// <summary>
    /// The value 1e99 is a valid numeral but far beyond the range of a float, whose limit is about
    /// 3.4e38, so it counts as no number.
    /// </summary>
    [Theory]
    [InlineData("<Alias>7</Alias>", "<Alias>7</Alias><Alias>8</Alias>", "<Alias> is given twice")]
    [InlineData("<Alias>7</Alias>", "<Alias>seven</Alias>", "<Alias> must be a whole number, not 'seven'")]
    [InlineData("<BeforeStartPause>0.5</BeforeStartPause>", "<BeforeStartPause>1e99</BeforeStartPause>", "<BeforeStartPause> must be a number")]
    [InlineData("<Levels>", "<Level>", "must be a <Levels> element")]
    public void Repeated_fields_words_for_numbers_and_a_wrong_table_are_errors_with_their_line(string from, string to, string expected)
    {
        var text = Content.LoadText("Data/levels").Text;
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0);
        // Spliced by position, so the first occurrence alone changes even when other records hold
        // the same text.
        var damaged = text[..at] + to + text[(at + from.Length)..];
        // The closing tag has to change too. Otherwise the XML would be malformed, and the error
        // would concern the mismatched tags instead of the wrong root element.
        if (from == "<Levels>") damaged = damaged.Replace("</Levels>", "</Level>");
        var error = Assert.Throws<DataTableException>(() => XmlTable.ReadLevels(new TextResource("Data/levels", damaged)));
        Assert.Matches(@"^Data/levels: line \d+", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void An_unknown_element_in_a_record_is_a_warning_with_its_place_and_changes_nothing()
    {
        var text = Content.LoadText("Data/levels").Text;
        // The insertion lands inside the record with alias 14, the fourteenth in the file, which
        // is items[13] below and record 14 in the warning.
        var at = text.IndexOf("<Alias>14</Alias>", StringComparison.Ordinal);
        using var log = Log.Capture();
        var read = XmlTable.ReadLevels(new TextResource("Data/levels", text.Insert(at, "<Bonus>3</Bonus>")));
        var shipped = XmlTable.ReadLevels(new TextResource("Data/levels", text));
        // The records are compared by their printed text, so a difference shows up in the fields
        // that ToString writes.
        Assert.Equal(shipped.items[13].ToString(), read.items[13].ToString());
        Assert.Contains(log.Warnings, w => Regex.IsMatch(w, @"^Data/levels: line \d+, record 14: <Bonus> is not a field of LevelSettings and is ignored$"));
    }
}
