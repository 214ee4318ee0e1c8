/*
 * Collects the sections of a multipart POST in the order they are added and turns them into HTTP
 * content. The Add methods check their arguments, record a section and return the form so calls
 * can be chained. WebRequest calls Build when it creates the message to send, and only then are
 * files on disk opened.
 */
using System.Net.Http.Headers;

namespace Wumblet.Engine.Net;

/// <summary>The body of a multipart/form-data POST: text fields and file sections.</summary>
public sealed class MultipartForm
{
    private readonly List<Section> _sections = new();

    /// <summary>
    /// Of Text, Data and FilePath exactly one is non-null, and Build picks the kind of section by
    /// testing them in that order. AddField turns a null value into "" to keep this true.
    /// </summary>
    private sealed record Section(string Field, string? Text, byte[]? Data, string? FilePath, string? FileName, string? ContentType);

    public int Count => _sections.Count;

    public MultipartForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sections.Add(new Section(name, value ?? "", null, null, null, null));
        return this;
    }

    /// <summary>A file section from bytes in memory.</summary>
    public MultipartForm AddFile(string fieldName, byte[] data, string fileName, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _sections.Add(new Section(fieldName, null, data, null, fileName, contentType));
        return this;
    }

    /// <summary>A file section read from disk when the request is sent.</summary>
    public MultipartForm AddFileFromDisk(string fieldName, string path, string? fileName = null, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The path is made absolute now, so a later change of the working directory can't redirect
        // the read in Build.
        _sections.Add(new Section(fieldName, null, null, Path.GetFullPath(path), fileName ?? Path.GetFileName(path), contentType));
        return this;
    }

    internal HttpContent Build()
    {
        var content = new MultipartFormDataContent("----wumblet" + Guid.NewGuid().ToString("N"));
        foreach (var s in _sections)
        {
            if (s.Text is not null)
            {
                content.Add(new StringContent(s.Text, System.Text.Encoding.UTF8), Quote(s.Field));
                continue;
            }
            // Reads the whole file into memory. A missing file throws an IOException, which
            // WebRequest reports as a connection error.
            var data = s.Data ?? File.ReadAllBytes(s.FilePath!);
            var part = new ByteArrayContent(data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(s.ContentType ?? "application/octet-stream");
            part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
            {
                Name = Quote(s.Field),
                FileName = Quote(s.FileName!),
            };
            content.Add(part);
        }
        return content;
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; in the other order the backslash added
    /// for a quote would itself be doubled. The name a"b becomes "a\"b".
    /// </summary>
    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
