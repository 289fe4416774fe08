/*
 * Holds the member-by-member record reader to the answers of System.Text.Json. An entry is read
 * both ways and the two results are compared as JSON text, so the serializer defines what is
 * correct. The reader may decline a whole type, in which case For returns null, or a single entry,
 * which the list read then hands to the serializer. The tests cover both refusals, lists that mix
 * them with plain entries, and the program's own record types. The nested types at the end supply
 * one shape it takes on and three it does not.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Orvio.Core;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Social;

namespace Orvio.Tests.Core;

public sealed class RecordReaderTests : IDisposable
{
    /// <summary>
    /// The reader is built from the reply settings' type information, while the expected values
    /// come from deserializing with Settings.
    /// </summary>
    private static readonly JsonTypeInfo<Plain> _plain = (JsonTypeInfo<Plain>)JsonSettings.ReplySettings.GetTypeInfo(typeof(Plain));

    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Entries of the plain shape are read member by member, and must come out as the
    // serializer's own object reader makes them.
    [Theory]
    [InlineData("""{"name":"a","n":1,"big":9007199254740993,"flag":true,"when":1766000000000,"maybe":"2026-03-01T08:30:00","kind":2,"ratio":0.25,"field":4,"renamed":"r"}""")]
    [InlineData("""{"renamed":"r","ratio":-1e3,"kind":"Second","field":4,"when":"2026-03-01","n":-7,"name":"倒序"}""")]
    [InlineData("{}")]
    [InlineData("""{"name":null,"big":null,"maybe":null,"maybeKind":null,"items":null,"counts":null,"when":null}""")]
    [InlineData("""{"unknown":{"n":"七","deep":[1,{"a":[]}]},"name":"a","more":[1,2,"x"],"n":3,"last":null}""")]
    [InlineData("""{"n":1,"n":2,"name":"first","name":"second"}""")]
    [InlineData("""{"n":-2147483648,"name":"least"}""")]
    [InlineData("""{"名字":"未知","nam":1,"names":2,"name":"a"}""")]
    [InlineData("""{"items":[{"name":"inner","n":5},null,{"items":[]}],"counts":{"a":1,"b":"2"},"loose":{"x":[1,"y"]}}""")]
    [InlineData("""{"maybeKind":"first","kind":"SECOND","when":"2026-03-01T08:30:00+02:00"}""")]
    [InlineData("""{"computed":"never set","hidden":"never set","secret":"kept","name":"a"}""")]
    [InlineData("""{"name":"短","name2":"一个很长很长的名字，超过了共享文本的长度限制","n":0}""")]
    public void TryRead_PlainEntry_ReadsAsTheSerializer(string entry)
    {
        // Utf8JsonReader is a struct that carries its own position, so it is passed by ref; a copy
        // would advance without this one noticing.
        var reader = Reader(entry);

        Assert.True(For().TryRead(ref reader, out var record));

        // The read has to stop on the closing brace and not beyond it, because a list read goes on
        // from there.
        Assert.Equal(JsonTokenType.EndObject, reader.TokenType);
        Assert.Equal(Json(SerializerReads(entry)), Json(record));
        // The counter is left out of the compared text, so it is checked apart: the
        // deserialization callback must run once, neither skipped nor repeated.
        Assert.Equal(1, record!.Deserialized);
    }

    // What the reader leaves to the serializer it declines or throws on; the list read then
    // reads the entry again through the serializer, with the serializer's answer or fault.
    [Theory]
    [InlineData("""{"NAME":"a","N":"7"}""", true)]
    [InlineData("""{"na\u006De":"escaped"}""", true)]
    [InlineData("""{"n":"5","ratio":"0.5"}""", true)]
    [InlineData("""{"big":"12"}""", true)]
    [InlineData("""{"n":null}""", false)]
    [InlineData("""{"n":1.5}""", false)]
    [InlineData("""{"n":1e2}""", false)]
    [InlineData("""{"n":3000000000}""", false)]
    [InlineData("""{"n":"七"}""", false)]
    [InlineData("""{"flag":1}""", false)]
    [InlineData("""{"when":true}""", false)]
    [InlineData("""{"name":{"a":1}}""", false)]
    [InlineData("""{"kind":"Third"}""", false)]
    [InlineData("""{"items":{"name":"b"}}""", false)]
    [InlineData("5", false)]
    public void ListRead_EntryLeftToTheSerializer_HasTheSerializersAnswer(string entry, bool fits)
    {
        // Goes through the list read because the fallback to the serializer happens there, not in
        // TryRead.
        var list = "[" + entry + "]";

        if (fits)
        {
            Assert.Equal(Json(JsonSerializer.Deserialize<List<Plain?>>(list, JsonSettings.Settings)), Json(ReadList(list)));
        }
        else
        {
            // Shows first that the serializer itself rejects the entry, so a row marked as not
            // fitting cannot rest on a wrong assumption.
            Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<List<Plain?>>(list, JsonSettings.Settings));
            Assert.ThrowsAny<JsonException>(() => ReadList(list));
        }
    }

    [Fact]
    public void ListRead_ManyEntries_MixedWithDeclinedOnes_KeepsOrderAndValues()
    {
        // Of each seven entries, number 0 has an upper-case key, 1 a number written as text and 2
        // is null; 3 to 6 are plain. The read thus keeps switching between both ways, and a
        // position lost after a fallback would shift or drop later entries.
        var list = "[" + string.Join(",", Enumerable.Range(0, 150).Select(i => (i % 7) switch
        {
            0 => $$"""{"NAME":"b{{i}}","n":{{i}}}""",
            1 => $$"""{"name":"b{{i}}","n":"{{i}}"}""",
            2 => "null",
            _ => $$"""{"name":"b{{i}}","n":{{i}},"when":{{1_766_000_000_000L + i}}}""",
        })) + "]";

        Assert.Equal(Json(JsonSerializer.Deserialize<List<Plain?>>(list, JsonSettings.Settings)), Json(ReadList(list)));
    }

    // Shapes it does not take on get no reader at all and are read by the serializer as before.
    [Fact]
    public void For_ShapesLeftToTheSerializer_HaveNoReader()
    {
        Assert.Null(RecordReader<Positional>.For(Info<Positional>()));
        Assert.Null(RecordReader<WithConverter>.For(Info<WithConverter>()));
        Assert.Null(RecordReader<WithRequired>.For(Info<WithRequired>()));
        Assert.Null(RecordReader<ClockDomain>.For(Info<ClockDomain>()));

        // Having no reader must not make the type unreadable, so lists of two of these shapes are
        // still compared with the serializer.
        var list = """[{"name":"a","n":2,"kind":"Second"}]""";
        Assert.Equal(Json(JsonSerializer.Deserialize<List<Positional?>>(list, JsonSettings.Settings)), Json(ReadList<Positional>(list)));
        Assert.Equal(Json(JsonSerializer.Deserialize<List<WithConverter?>>(list, JsonSettings.Settings)), Json(ReadList<WithConverter>(list)));
    }

    // The records of the program's long list replies are of the plain shape: a change that loses
    // the fast read for one of them shows here, not only in the benchmark.
    [Fact]
    public void For_TheProgramsListRecords_HaveAReader()
    {
        Assert.NotNull(RecordReader<FlowerDomain>.For(Info<FlowerDomain>()));
        Assert.NotNull(RecordReader<ChallengeDomain>.For(Info<ChallengeDomain>()));
        Assert.NotNull(RecordReader<DaoRangeDomain>.For(Info<DaoRangeDomain>()));
        Assert.NotNull(RecordReader<UserTipsDomain>.For(Info<UserTipsDomain>()));
        Assert.NotNull(RecordReader<UserEmailDomain>.For(Info<UserEmailDomain>()));
        Assert.NotNull(RecordReader<RewardWinningRecordDomain>.For(Info<RewardWinningRecordDomain>()));
    }

    [Fact]
    public void ListRead_GardenRows_AsTheServerWritesThem_ReadAsTheSerializer()
    {
        var flower = new FlowerDomain
        {
            Id = "f00000001a1b2c3",
            Title = "每天早起读书",
            SeriesCode = "S001",
            FlowerType = nameof(FlowerTypeEnum.Habit),
            LifeDay = 7,
            AppointedTime = "07:30",
            ContinueMinutes = 25,
            KeepDays = 3,
            Location = 2,
            StartDate = new DateTime(2026, 12, 1, 0, 0, 0),
            UpdateTime = new DateTime(2026, 12, 20, 7, 30, 0),
        };
        // The first row is written by the program's settings and the second by hand, with a
        // millisecond stamp and only a few members.
        var list = "[" + JsonSerializer.Serialize(flower, JsonSettings.Settings) + """,{"id":"f2","createTime":1766000000000,"keepDays":1,"loseDays":2}]""";

        var read = ReadList<FlowerDomain>(list);

        Assert.Equal(Json(JsonSerializer.Deserialize<List<FlowerDomain?>>(list, JsonSettings.Settings)), Json(read));
        // Pins a few values directly, since the comparison above would also pass if both reads
        // lost the same member.
        Assert.Equal(("每天早起读书", 3, 2), (read[0]!.Title, read[0]!.KeepDays, read[0]!.Location));
    }

    // Every record type of the program that gets a reader: one made by its constructor and written
    // as the program writes it, and the same with every plain member set, read back as a one-entry
    // list, must come out as the serializer reads it.
    [Fact]
    public void ListRead_EveryRecordTypeOfTheProgram_ReadsAsTheSerializer()
    {
        // Picks the types by reflection, so a new public record class ending in "Domain" with a
        // parameterless constructor is covered without being listed here.
        var types = typeof(BaseDomain).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && t.IsPublic && t.Name.EndsWith("Domain", StringComparison.Ordinal)
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        Assert.NotEmpty(types);

        // The generic helper is private and static, hence these binding flags; nameof keeps the
        // lookup correct if it is renamed.
        var read = typeof(RecordReaderTests).GetMethod(nameof(ReadsAsTheSerializer), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var withReader = types.Count(type => (bool)read.MakeGenericMethod(type).Invoke(null, null)!);
        // Types without a reader are skipped, so this bound keeps the test from passing while
        // comparing hardly anything.
        Assert.True(withReader > types.Count / 2, $"{withReader} of {types.Count} record types have a reader.");
    }

    /// <summary>
    /// Answers false if the type has no reader and true once both reads agree; a mismatch fails
    /// inside, through the assertion.
    /// </summary>
    private static bool ReadsAsTheSerializer<T>()
        where T : class, new()
    {
        var info = Info<T>();
        if (RecordReader<T>.For(info) is null)
        {
            return false;
        }

        var filled = new T();
        var n = 0;
        foreach (var property in info.Properties.Where(p => p.Set is not null))
        {
            // Counts each settable member, so values differ by position: the third gets "文本3", 3
            // or 3.5 according to its type. Two members mixed up by the reader would then be seen.
            n++;
            // Nullable types are unwrapped first, so an int? is filled like an int. Types outside
            // this list give null and keep what the constructor set.
            object? value = (Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType) switch
            {
                var t when t == typeof(string) => "文本" + n,
                var t when t == typeof(int) => n,
                var t when t == typeof(long) => 1_766_000_000_000L + n,
                var t when t == typeof(double) => n + 0.5,
                var t when t == typeof(bool) => true,
                var t when t == typeof(DateTime) => new DateTime(2026, 12, 1, 7, 30, 0).AddMinutes(n),
                var t when t.IsEnum && Enum.GetValues(t).Length > 0 => Enum.GetValues(t).GetValue(Enum.GetValues(t).Length - 1),
                _ => null,
            };
            if (value is not null)
            {
                property.Set!(filled, value);
            }
        }

        // Two entries in one list: the untouched record covers nulls and defaults, the filled one
        // real values.
        var list = "[" + JsonSerializer.Serialize(new T(), JsonSettings.Settings) + "," + JsonSerializer.Serialize(filled, JsonSettings.Settings) + "]";
        Assert.Equal(Json(JsonSerializer.Deserialize<List<T?>>(list, JsonSettings.Settings)), Json(ReadList<T>(list)));
        return true;
    }

    /// <summary>
    /// Throws at once if the plain type is declined, so the cause is named instead of a null
    /// reference later.
    /// </summary>
    private static RecordReader<Plain> For() => RecordReader<Plain>.For(_plain) ?? throw new InvalidOperationException("The plain record has no reader.");

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)JsonSettings.ReplySettings.GetTypeInfo(typeof(T));

    /// <summary>
    /// Moves onto the first token before returning, since the reads expect to start on the opening
    /// brace or bracket, not before it.
    /// </summary>
    private static Utf8JsonReader Reader(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        reader.Read();
        return reader;
    }

    private static Plain SerializerReads(string entry) => JsonSerializer.Deserialize<Plain>(entry, JsonSettings.Settings)!;

    private static List<Plain?> ReadList(string list) => ReadList<Plain>(list);

    private static List<T?> ReadList<T>(string list)
        where T : class
    {
        var reader = Reader(list);
        // Nulls are kept so that the result lines up with the serializer's list, which keeps them
        // too.
        return ReplyLists.Read(ref reader, Info<T>(), dropNulls: false);
    }

    /// <summary>
    /// The records have no value equality, so two of them are compared by the text they serialize
    /// to.
    /// </summary>
    private static string Json<T>(T value) => JsonSerializer.Serialize(value, JsonSettings.IgnoreJsonSettings);

    /// <summary>
    /// Starts at 1, so an unset Kind, which is 0, cannot be mistaken for First.
    /// </summary>
    public enum Kind
    {
        First = 1,
        Second = 2,
    }

    /// <summary>
    /// Gathers the member kinds the reader has to treat as the serializer does: nullable and plain
    /// values, nested and loose content, a renamed member, a private setter, an ignored member, a
    /// getter without setter, and a field.
    /// </summary>
    public sealed class Plain : IJsonOnDeserialized
    {
        public string? Name { get; set; }

        /// <summary>
        /// Shares its first letters with Name, so matching on a prefix would fill the wrong member.
        /// </summary>
        public string? Name2 { get; set; }

        public int N { get; set; }

        public long? Big { get; set; }

        public bool Flag { get; set; }

        public DateTime When { get; set; }

        public DateTime? Maybe { get; set; }

        public Kind Kind { get; set; }

        public Kind? MaybeKind { get; set; }

        public double Ratio { get; set; }

        public List<Plain?>? Items { get; set; }

        public Dictionary<string, int>? Counts { get; set; }

        public JsonElement? Loose { get; set; }

        [JsonPropertyName("renamed")]
        public string? Other { get; set; }

        /// <summary>
        /// JsonInclude makes the serializer use the private setter, so the reader has to fill this
        /// member too.
        /// </summary>
        [JsonInclude]
        public string? Secret { get; private set; }

        [JsonIgnore]
        public string? Hidden { get; set; }

        /// <summary>
        /// Has no setter, so a "computed" value in the input must be passed over without an error.
        /// </summary>
        public string Computed => "computed";

#pragma warning disable CA1051 // Fields are record members too under the program's settings.
        public int Field;
#pragma warning restore CA1051

        /// <summary>
        /// Ignored by the serializer, so it neither can be set from the input nor appears in the
        /// compared text.
        /// </summary>
        [JsonIgnore]
        public int Deserialized { get; private set; }

        public void OnDeserialized() => Deserialized++;
    }

    /// <summary>
    /// Has no parameterless constructor: its values must be passed to the constructor, so it cannot
    /// be created empty and filled member by member.
    /// </summary>
    public sealed record Positional(string? Name, int N, Kind Kind);

    /// <summary>
    /// The converter on a single member is enough for the whole type to get no reader.
    /// </summary>
    public sealed class WithConverter
    {
        public string? Name { get; set; }

        [JsonConverter(typeof(JsonStringEnumConverter<Kind>))]
        public Kind Kind { get; set; }
    }

    /// <summary>
    /// A required member must be reported when it is missing; the type is left to the serializer,
    /// which does that check.
    /// </summary>
    public sealed class WithRequired
    {
        [JsonRequired]
        public string? Name { get; set; }
    }
}
