/*
 * Registers the content's built-in texts with a running engine, then loads each back through
 * Resources and parses it as JSON, with closer checks on the SDK settings and the console
 * allow-list.
 */
using System.Text.Json;
using Content;
using Platform.Assets;
using Platform.Core;

namespace Window.Tests;

// Shares the engine's static state with the other tests that start an engine here.
[Collection("engine")]
public class ContentResourcesTests
{
    [Fact]
    public void The_content_registers_its_built_in_texts_as_json_objects()
    {
        using var engine = new Engine(new ManualClock());
        ContentResources.Register();

        foreach (var path in ContentResources.Texts.Keys)
        {
            string? text = Resources.LoadText(path);
            Assert.False(text is null, $"'{path}' was not registered");
            // Parse throws on malformed text, so the kind check below only has to rule out valid
            // JSON that is an array or a bare value.
            using var json = JsonDocument.Parse(text);
            Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        }
        using var settings = JsonDocument.Parse(Resources.LoadText("sdk-settings")!);
        Assert.True(settings.RootElement.EnumerateObject().Any(), "the SDK settings are empty");
        // the shipped console allow-list admits nobody
        using var allowList = JsonDocument.Parse(Resources.LoadText("InGameConsole/Config")!);
        Assert.Equal(0, allowList.RootElement.GetProperty("_hashedIDFAs").GetArrayLength());
    }
}
