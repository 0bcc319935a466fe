/*
 * Checks that Resources turns stored data into GateRecord objects through GateRecordJson, whose
 * reader is generated at compile time. Each test boots an EngineHost, registers the assembly that
 * holds the data, supplies a reader by registration or by argument, and only then loads. A failed
 * load is judged by two signals together: the null that Load returns and the messages collected in
 * host.Errors.
 */
using System.Text.Json.Serialization;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The defaults differ from the stored values (4 against 6.5 for the width), so a field that the
/// reader skipped would show up as a failed comparison.
/// </summary>
public sealed class GateRecord
{
    public string name = "";
    public float width = 4f;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GateRecord))]
public sealed partial class GateRecordJson : JsonSerializerContext;

/// <summary>
/// Data records are read by readers made at compile time (the shipped game is trimmed and has no
/// reflection over them): a registered reader or one handed in; bad data is an error, never a throw.
/// </summary>
public class ResourceRecordTests
{
    [Fact]
    public void A_record_is_read_by_its_registered_reader_or_one_handed_in_and_each_load_is_a_copy()
    {
        using (var host = new EngineHost())
        {
            Resources.RegisterDataAssembly(typeof(ResourceRecordTests).Assembly);
            Resources.RegisterReaders(GateRecordJson.Default);
            var gate = Resources.Load<GateRecord>("Records/gate");
            Assert.Equal(("Harbour gate", 6.5f), (gate.name, gate.width));
            // Spoils the first object on purpose: a shared instance would make the next load
            // return 99.
            gate.width = 99f;
            Assert.Equal(6.5f, Resources.Load<GateRecord>("Records/gate").width);
            Assert.Empty(host.Errors);
        }
        using (var host = new EngineHost())   // a fresh boot forgets the readers
        {
            Resources.RegisterDataAssembly(typeof(ResourceRecordTests).Assembly);
            Assert.Equal(6.5f, Resources.Load("Records/gate", GateRecordJson.Default.GateRecord).width);
            Assert.Empty(host.Errors);
            // Handing in a reader served that one load and registered nothing, so the same path
            // now fails.
            Assert.Null(Resources.Load<GateRecord>("Records/gate"));
            Assert.Contains(host.Errors, e => e.Contains("no reader of GateRecord", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Records/gate-wrong-type", "is not a valid GateRecord")]
    [InlineData("Records/gate-cut-short", "is not a valid GateRecord")]
    [InlineData("Records/none", null)]
    public void Bad_data_is_an_error_in_the_log_and_no_record(string path, string error)
    {
        using var host = new EngineHost();
        Resources.RegisterDataAssembly(typeof(ResourceRecordTests).Assembly);
        Resources.RegisterReaders(GateRecordJson.Default);
        Assert.Null(Resources.Load<GateRecord>(path));
        // A null reason stands for a record that does not exist: the load still gives null, but
        // the log must stay empty.
        if (error == null) Assert.Empty(host.Errors);
        else Assert.Contains(host.Errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
    }
}
