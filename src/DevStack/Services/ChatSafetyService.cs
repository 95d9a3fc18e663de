/*
 * Deserializes the posted record, searches its content for the configured blocked words and
 * answers with a verdict, or with 400 when the body cannot be read as such a record.
 */
using System.Text.Json;
using Host.Resources;
using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>Judges a posted chat-safety record against the configured word list.</summary>
internal sealed class ChatSafetyService(LocalServicesOptions options)
{
    public const string Path = "/api/chat_safety";

    // The record keeps the client's public fields, so fields are what is read.
    private static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    public async Task<IResult> HandleAsync(HttpRequest request)
    {
        SafeJson? record;
        try
        {
            record = await JsonSerializer.DeserializeAsync<SafeJson>(request.Body, RecordJson, request.HttpContext.RequestAborted);
        }
        catch (JsonException e)
        {
            return ServiceError.Json(StatusCodes.Status400BadRequest, "the body is not a chat-safety record: " + e.Message);
        }

        // A JSON null body or a missing content counts as empty text, which holds no blocked word
        // and so passes.
        var content = record?.contents?.content ?? string.Empty;
        // Every text contains the empty string, so an empty configured word would fail every
        // message.
        var hits = options.BlockedChatWords
            .Where(word => word.Length > 0 && content.Contains(word, StringComparison.OrdinalIgnoreCase))
            .ToList();
        return Results.Json(new ChatVerdict(hits.Count == 0 ? 0 : 1, hits.Count == 0, hits));
    }
}
