using System.Buffers;
using System.Text.Json;
using Kaspen;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>An answer body the pipeline writes as it stands instead of serializing a record.</summary>
public interface IJsonBody
{
    void WriteTo(IBufferWriter<byte> output);
}

/// <summary>
/// One page of the model list, written as the <c>ListResponseBean&lt;SchemeData&gt;</c> it stands for: the
/// envelope's keys in the order the serializer gives them, the models' JSON from the snapshot.
/// </summary>
internal sealed class ModelListPage(ModelListSnapshot snapshot, ReadOnlyMemory<int> rows, ModelMarks marks, int nextPage) : IJsonBody
{
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = KaspenJson.Options.Encoder, Indented = false, SkipValidation = true };
    static readonly string[] EnvelopeKeys = Keys(typeof(ListResponseBean<SchemeData>));
    static readonly string[] DataKeys = Keys(typeof(SchemeData));

    static string[] Keys(Type type) => KaspenJson.Options.GetTypeInfo(type).Properties.Select(p => p.Name).ToArray();

    public int Count => rows.Length;

    public void WriteTo(IBufferWriter<byte> output)
    {
        using var writer = new Utf8JsonWriter(output, WriterOptions);
        bool empty = rows.Length == 0;
        writer.WriteStartObject();
        foreach (string key in EnvelopeKeys)
        {
            switch (key)
            {
                case nameof(ListResponseBean<SchemeData>.stat): writer.WriteNumber(key, empty ? ApiStat.EmptyList : ApiStat.Success); break;
                case nameof(ListResponseBean<SchemeData>.mess): writer.WriteString(key, empty ? ApiStat.EmptyListText : ApiStat.SuccessText); break;
                case nameof(ListResponseBean<SchemeData>.page): writer.WriteNumber(key, nextPage); break;
                case nameof(ListResponseBean<SchemeData>.data): WriteData(writer); break;
                default: throw new InvalidOperationException($"list answer has an unknown key {key}");
            }
        }
        writer.WriteEndObject();
    }

    void WriteData(Utf8JsonWriter writer)
    {
        writer.WriteStartObject(nameof(ListResponseBean<SchemeData>.data));
        foreach (string key in DataKeys)
        {
            if (key != nameof(SchemeData.schemes)) throw new InvalidOperationException($"list data has an unknown key {key}");
            writer.WriteStartArray(key);
            var span = rows.Span;
            for (int i = 0; i < span.Length; i++)
                writer.WriteRawValue(snapshot.Json(span[i], marks.Unlocked(i), marks.Finished(i)), skipInputValidation: true);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }
}
