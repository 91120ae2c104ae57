/*
 * Checks that DocumentWriter turns live trees into JSON which the loader reads back as equal
 * trees, and that it refuses what a document cannot express. One test goes full circle, from
 * objects to text to new objects to text again, and compares both the trees and the texts. Another
 * pins the exact text of a small tree, and the remaining ones expect exceptions for bad
 * references, assets, components and roots. The trees are made by hand in the engine the base
 * class runs, which also registers the component kinds the writer will accept.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

public sealed class DocumentWriterTests : DocumentTest
{
    [Fact]
    public void A_written_tree_instantiates_back_into_an_equal_tree_and_writes_the_same_again()
    {
        // The assets go into the dictionary under the paths they carry, because the document holds
        // only a path and reading it back must find the same instance.
        var greeting = Assets.Add("Texts/Greeting.txt", new TextAsset("Texts/Greeting.txt", [1, 2]));
        var cell = Assets.Add("Templates/Cell.json", ObjectTemplate.FromJson("Templates/Cell.json", """{"format": 1, "roots": [{"name": "Cell"}]}"""));
        var menu = new SceneObject("Menu");
        menu.Transform.LocalPosition = new Vector3(1, 2, 3);
        menu.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0);
        menu.Transform.LocalScale = new Vector3(2, 2, 2);
        var row = new SceneObject("行");
        // With worldPositionStays false the local values stay as they are. Otherwise the row would
        // get local values that make up for the menu's offset, rotation and scale.
        row.Transform.SetParent(menu.Transform, worldPositionStays: false);
        // Only the row's own flag is off. The Cell below it is inactive in the hierarchy while its
        // own flag stays on, and the copy has to keep the two apart.
        row.SetActive(false);
        var cellObject = new SceneObject("Cell");
        cellObject.Transform.SetParent(row.Transform, worldPositionStays: false);
        cellObject.Transform.LocalPosition = new Vector3(0, -40, 0);

        // Several values are easily lost in text: ulong.MaxValue does not fit a double exactly,
        // positive infinity has no JSON number, and a null Label must not come back as an empty
        // string.
        var gauge = menu.AddComponent<Gauge>();
        (gauge.Flag, gauge.Letter, gauge.Small, gauge.Short, gauge.Whole, gauge.Unsigned) = (true, 'x', 9, -3, 1 << 30, 7u);
        (gauge.Big, gauge.Huge, gauge.Ratio, gauge.Precise, gauge.Money) = (long.MinValue, ulong.MaxValue, 1f / 3, double.PositiveInfinity, 0.1m);
        (gauge.Label, gauge.Facing, gauge.Size, gauge.Offset) = (null, Facing.East, new Vector2(3, 4), new Vector3(-1, 0.5f, 9));
        (gauge.Margin, gauge.Turn, gauge.Tint, gauge.Paint) = (Vector4.One, Quaternion.Normalize(new Quaternion(1, 2, 3, 4)), Color.Red, new Color32(1, 2, 3, 4));
        (gauge.Steps, gauge.Tags, gauge.Route, gauge.Range) = ([4, 5], ["正在更新资源", ""], [Facing.West], new Span { Min = 2, Max = 3 });
        gauge.Grid = [[1, 2], []];
        // The records nest, and their markers point both down to the cell and back up to the menu
        // that holds the gauge.
        gauge.Tier = new Tier { Label = "top", Costs = [10], Marker = cellObject, Next = new Tier { Label = "down", Marker = menu } };
        // The null is a real list element, which must come back in its place; the exclamation mark
        // only quiets the compiler.
        gauge.Tiers = [new Tier { Label = "listed", Marker = row }, null!];
        gauge.SetSecret(99);
        // Scratch is not a document field. The copy is expected to have 0 here, not 5.
        gauge.Scratch = 5;

        var bridge = menu.AddComponent<WidgetBridge>();
        var rowLinker = row.AddComponent<Linker>();
        var cellGauge = cellObject.AddComponent<Gauge>();
        // The third link names no widget, so a null reference inside a record is covered too.
        bridge.Links = [new WidgetLink { Name = "row", Widget = rowLinker }, new WidgetLink { Name = "cell", Widget = cellGauge }, new WidgetLink { Name = "none" }];
        var linker = menu.AddComponent<Linker>();
        (linker.Target, linker.Anchor, linker.Peer, linker.Any) = (row, cellObject.Transform, rowLinker, bridge);
        (linker.Text, linker.Prefab, linker.Texts) = (greeting, cell, [greeting, null]);
        // The two linkers now refer to each other. Such a loop can be written because references
        // are ids and not nested objects.
        rowLinker.Peer = linker;
        rowLinker.Enabled = false;
        menu.AddComponent<Probe>().Enabled = false;

        var json = DocumentWriter.Write(menu);
        var copy = ObjectTemplate.FromJson("Tests/Menu.json", json).Instantiate(null, Assets);

        TreeAssert.Equivalent(menu, copy);
        Assert.Equal(0, copy.GetComponent<Gauge>()!.Scratch);
        // Writing the copy must give the same text to the letter, so ids, order and number formats
        // have to be stable. It also catches differences the tree comparison might pass over.
        Assert.Equal(json, DocumentWriter.Write(copy));
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Two things are referred to: the Panel object and Title's transform. The id of the latter
    /// stands in the transform entry, not on the Title object. Numbers follow the place in the
    /// tree: the first reference in the text is to 2, while Panel, referred to later, has 1.
    /// </summary>
    [Fact]
    public void The_writer_gives_ids_only_to_what_is_referred_to_and_leaves_defaults_out()
    {
        var panel = new SceneObject("Panel");
        var title = new SceneObject("Title");
        title.Transform.SetParent(panel.Transform, worldPositionStays: false);
        title.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(panel.Transform, worldPositionStays: false);
        hidden.SetActive(false);
        var bridge = panel.AddComponent<WidgetBridge>();
        bridge.Links = [new WidgetLink { Name = "title", Widget = title.Transform }];
        var linker = hidden.AddComponent<Linker>();
        linker.Enabled = false;
        (linker.Target, linker.Text) = (panel, new TextAsset("Texts/Greeting.txt", []));

        // The comparison covers indentation and line breaks. Unchanged transform values and flags
        // that are on are left out, but a component's fields are written even when null or empty,
        // as Hidden's Linker shows.
        Assert.Equal("""
            {
              "format": 1,
              "roots": [
                {
                  "id": 1,
                  "name": "Panel",
                  "components": [
                    {
                      "type": "WidgetBridge",
                      "fields": {
                        "Links": [
                          {
                            "Name": "title",
                            "Widget": {
                              "$ref": 2
                            }
                          }
                        ]
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Title",
                      "transform": {
                        "id": 2,
                        "position": [
                          0,
                          1.5,
                          0
                        ]
                      }
                    },
                    {
                      "name": "Hidden",
                      "active": false,
                      "components": [
                        {
                          "type": "Linker",
                          "enabled": false,
                          "fields": {
                            "Target": {
                              "$ref": 1
                            },
                            "Anchor": null,
                            "Peer": null,
                            "Any": null,
                            "Text": {
                              "$asset": "Texts/Greeting.txt"
                            },
                            "Prefab": null,
                            "Texts": []
                          }
                        }
                      ]
                    }
                  ]
                }
              ]
            }
            """, DocumentWriter.Write(panel));
    }

    [Fact]
    public void What_a_document_cannot_hold_is_refused_by_the_writer_with_its_path()
    {
        var panel = new SceneObject("Panel");
        var linker = panel.AddComponent<Linker>();

        // The target is a live object in the same scene, but it does not lie under the panel, so
        // no id in the document could stand for it.
        linker.Target = new SceneObject("Elsewhere");
        var outside = Assert.Throws<InvalidOperationException>(() => DocumentWriter.Write(panel));
        Assert.StartsWith("Panel/Linker.Target: refers to 'Elsewhere', which is outside the trees being written", outside.Message);

        // The faults are tried one at a time on the same panel, so this one has to go before the
        // writer can get to the next.
        linker.Target = null;
        linker.Texts = [new TextAsset("", [])];
        var nameless = Assert.Throws<InvalidOperationException>(() => DocumentWriter.Write(panel));
        Assert.Equal("Panel/Linker.Texts[0]: the asset '' has no asset path to refer to it by.", nameless.Message);
        // The same asset can be written once the caller supplies a function that gives its path.
        Assert.StartsWith("{", DocumentWriter.Write(panel, asset => "Texts/Named.txt"));

        panel.AddComponent<Unlisted>();
        // The path function is passed again, as the asset without a path is still in the list and
        // would otherwise raise an exception of its own.
        var unlisted = Assert.Throws<InvalidOperationException>(() => DocumentWriter.Write(panel, asset => "Texts/Named.txt"));
        Assert.Contains("Brim.Engine.Tests.Unlisted is not a registered component kind", unlisted.Message);
    }

    [Fact]
    public void Roots_must_be_live_and_apart()
    {
        var outer = new SceneObject("Outer");
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(outer.Transform);
        var gone = new SceneObject("Gone");
        EngineObject.Destroy(gone);
        // The frame is run so that the destruction has been carried out by the time the writer is
        // handed the object.
        Runtime.RunFrame();

        // Inner already lies under Outer and would be written twice. Bad roots raise
        // ArgumentException, unlike bad content inside a tree, which raises
        // InvalidOperationException.
        Assert.Throws<ArgumentException>(() => DocumentWriter.Write([outer, inner]));
        Assert.Throws<ArgumentException>(() => DocumentWriter.Write(gone));
    }
}
