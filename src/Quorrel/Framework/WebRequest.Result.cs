using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

public sealed partial class WebRequest
{
    /// <summary>What a request got: its error, the body's bytes and text, and the answer's headers.</summary>
    public sealed class Result
    {
        /// <summary>The request's own error ("timeout"), empty otherwise.</summary>
        public readonly string error;

        string finalText = "";
        bool checkCompressed;
        readonly WebTransfer www;

        internal Result(string error, WebTransfer www)
        {
            this.error = error;
            this.www = www;
        }

        public bool IsSuccess => error.Length == 0 && www.TransportError.Length == 0;

        /// <summary>The request's own error, else the transfer's, else empty.</summary>
        public string Error => error.Length > 0 ? error : www.TransportError;

        /// <summary>HTTP status of the answer, 0 when none came.</summary>
        public int StatusCode => www.StatusCode;

        public byte[] Bytes => www.Bytes;

        /// <summary>A response header's first value, or empty.</summary>
        public string GetHeader(string name) => www.Headers.GetValueOrDefault(name, "");

        /// <summary>The body as text: gzip undone when the body is gzip, else read as UTF-8; computed once.</summary>
        /// <remarks>A body that is not gzip logs a warning and reads as plain text. One that would expand past
        /// <see cref="MaxBodyBytes"/> is refused with a warning and reads as empty.</remarks>
        public string Text
        {
            get
            {
                if (checkCompressed) return finalText;
                checkCompressed = true;
                finalText = Decode(www.Bytes);
                return finalText;
            }
        }

        static string Decode(byte[] bytes)
        {
            try
            {
                using var gzip = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
                using var output = new MemoryStream();
                var chunk = new byte[16 * 1024];
                int n;
                while ((n = gzip.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (output.Length + n > MaxBodyBytes)
                    {
                        Log.Warning("WebRequest: a gzip body expands past " + (MaxBodyBytes / (1024 * 1024)) + " MB; its text is ignored.");
                        return "";
                    }
                    output.Write(chunk, 0, n);
                }
                return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
            }
            catch (InvalidDataException e)
            {
                Log.Warning(e.Message);
                return Encoding.UTF8.GetString(bytes);
            }
        }

        /// <summary>The body parsed as a JSON object of string keys, or null when it is not one.</summary>
        public Dictionary<string, object?>? Dictionary
        {
            get
            {
                try
                {
                    using var doc = JsonDocument.Parse(Text, new JsonDocumentOptions { MaxDepth = 32 });
                    return doc.RootElement.ValueKind == JsonValueKind.Object ? (Dictionary<string, object?>)ToValue(doc.RootElement)! : null;
                }
                catch (JsonException) { return null; }
            }
        }

        static object? ToValue(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => ToObject(e),
            JsonValueKind.Array => ToList(e),
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };

        static Dictionary<string, object?> ToObject(JsonElement e)
        {
            var d = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject()) d[p.Name] = ToValue(p.Value);
            return d;
        }

        static List<object?> ToList(JsonElement e)
        {
            var list = new List<object?>();
            foreach (var item in e.EnumerateArray()) list.Add(ToValue(item));
            return list;
        }
    }
}
