/*
 * Checks that a document can create the engine's own components by name and set their fields,
 * including a sprite reference, once those kinds are registered. The asset is added first, the
 * document is built, and the resulting components are read back.
 */
using System.Numerics;
using Brim.Testing;

namespace Brim.Engine.Tests;

public sealed class BuiltInComponentKindsTests : DocumentTest
{
    [Fact]
    public void Templates_name_the_engines_own_kinds_and_set_their_fields_once_they_are_listed()
    {
        // Must come before Build, which finds component kinds by their listed names.
        BuiltInComponentKinds.Register();
        var texture = Texture.FromPng("Images/Atlas.png", SampleMedia.Png(64, 64));
        // The key has to equal the "$asset" string in the document, since assets are looked up by
        // exact path.
        var sprite = Assets.Add("Images/Atlas.png#Icon", new Sprite("Images/Atlas.png#Icon", texture, new PixelRect(0, 0, 32, 32), Vector2.Zero));

        var stage = Build("""
            {"format": 1, "roots": [{"name": "Stage", "components": [
              {"type": "Camera", "fields": {"orthographicSize": 9.6, "backgroundColor": [0, 0, 0.5, 1], "depth": -1}},
              {"type": "AudioSource", "fields": {"loop": true, "volume": 0.5}},
              {"type": "Rigidbody", "fields": {"mass": 2, "useGravity": true}},
              {"type": "SpriteRenderer", "fields": {"sprite": {"$asset": "Images/Atlas.png#Icon"}, "flipX": true, "sortingOrder": 3}}
            ]}]}
            """);

        Assert.Empty(Problems);
        var camera = stage.GetComponent<Camera>()!;
        // The colour built from three parts equals the document's four, so its alpha is 1.
        Assert.Equal((9.6f, new Color(0f, 0f, 0.5f), -1f), (camera.OrthographicSize, camera.BackgroundColor, camera.Depth));
        var source = stage.GetComponent<AudioSource>()!;
        Assert.Equal((true, 0.5f), (source.Loop, source.Volume));
        var body = stage.GetComponent<Rigidbody>()!;
        Assert.Equal((2f, true), (body.Mass, body.UseGravity));
        var renderer = stage.GetComponent<SpriteRenderer>()!;
        Assert.Equal((sprite, true, 3), (renderer.Sprite, renderer.FlipX, renderer.SortingOrder));
        Assert.All(BuiltInComponentKinds.All, kind => Assert.Same(kind, ComponentTypes.Find(kind.Name)));
    }
}
