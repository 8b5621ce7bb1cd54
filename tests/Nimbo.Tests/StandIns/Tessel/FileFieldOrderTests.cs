/*
 * Loads small scenes from JSON and checks that widgets come out the same however their fields are
 * ordered. The constructor resets the engine and points the static scene folder at a temporary
 * one. Load then writes a scene there, opens it and steps twice, after which tests find the
 * objects by name. Dispose puts the old folder back, resets the engine and only then deletes the
 * files.
 */
using System;
using System.Text;
using Nimbo.TestSupport;
using NimboEngine;
using NimboEngine.SceneManagement;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Widgets loaded from a file are the widgets the file describes, whatever the order of its keys.</summary>
[Collection(TesselCollection.Name)]
public sealed class FileFieldOrderTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder as it was
    /// before the test replaced it.
    /// </summary>
    private readonly string previous = SceneManager.SceneFolder;

    public FileFieldOrderTests()
    {
        Engine.Reset();
        SceneManager.SceneFolder = folder.Path;
    }

    public void Dispose()
    {
        SceneManager.SceneFolder = previous;
        Engine.Reset();
        folder.Dispose();
    }

    /// <summary>A UI root with a panel holding <paramref name="children"/>, loaded and run to its first frames.</summary>
    private void Load(string children)
    {
        folder.Write("Ui.json", Encoding.UTF8.GetBytes("{ \"objects\": [ { \"name\": \"UI Root\", \"layer\": 5, "
            + "\"components\": [ { \"type\": \"UIRoot\" }, { \"type\": \"UIPanel\" } ], \"children\": [ " + children.Replace('\'', '"') + " ] } ] }"));
        SceneManager.LoadScene("Ui");
        Engine.Step(0.02f);
        Engine.Step(0.02f);
    }

    /// <summary>
    /// Assumes the object and component exist: a missing object fails here with a null reference.
    /// </summary>
    private static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    [Theory]
    [InlineData("UIWidget", "'width': 300, 'height': 30, 'pivot': 'Left'")]
    [InlineData("UIWidget", "'pivot': 'Left', 'width': 300, 'height': 30")]
    [InlineData("UIWidget", "'rawPivot': 'Left', 'height': 30, 'width': 300")]
    [InlineData("UISprite", "'height': 30, 'pivot': 'Left', 'width': 300")]
    public void A_pivot_in_a_file_is_the_pivot_at_the_position_the_file_gives(string type, string fields)
    {
        Load("{ 'name': 'Bar', 'layer': 5, 'transform': { 'position': [20, 10, 0] }, 'components': [ { 'type': '" + type + "', 'fields': { " + fields + " } } ] }");

        UIWidget bar = Find<UIWidget>("Bar");
        Assert.Equal((UIWidget.Pivot.Left, 300, 30), (bar.pivot, bar.width, bar.height));
        // Changing from a centred to a left pivot in a way that keeps the widget in place would
        // shift a 300 wide one by 150, so an unchanged position shows that loading does not do
        // this.
        Assert.Equal(new Vector3(20, 10, 0), bar.transform.localPosition);
        // The left edge stands at the pivot.
        Assert.Equal(new Vector3(0, -15, 0), bar.localCorners[0]);
    }

    /// <summary>
    /// The bar refers to the fill by id before the file has described it, as the fill is a child
    /// written later. The private-style and public key names must lead to the same state.
    /// </summary>
    [Theory]
    [InlineData("'mFG': { 'ref': 'fill' }, 'mValue': 0.5")]
    [InlineData("'value': 0.5, 'foregroundWidget': { 'ref': 'fill' }")]
    public void A_left_pivoted_fill_under_a_progress_bar_stays_where_the_file_puts_it(string barFields)
    {
        Load("{ 'name': 'Progress', 'layer': 5, 'components': [ { 'type': 'UIProgressBar', 'fields': { " + barFields + " } } ], 'children': [ "
             + "{ 'id': 'fill', 'name': 'Fill', 'layer': 5, 'transform': { 'position': [-187, 0, 0] }, 'components': [ "
             + "{ 'type': 'UITexture', 'fields': { 'width': 375, 'pivot': 'Left', 'height': 20 } } ] } ] }");

        UITexture fill = Find<UITexture>("Fill");
        // The pivot sits between width and height in the file, so a shift made while reading
        // fields would show up here.
        Assert.Equal(new Vector3(-187, 0, 0), fill.transform.localPosition);
        Assert.Equal(UIWidget.Pivot.Left, fill.pivot);
        Assert.Equal(0.5f, Find<UIProgressBar>("Progress").value);
    }

    /// <summary>
    /// The second and third cases give the value before the items it names, so it must survive
    /// until the list is filled. The third also omits keepValue and still starts selected.
    /// </summary>
    [Theory]
    [InlineData("'items': ['Easy', 'Normal', 'Hard'], 'value': 'Normal', 'keepValue': true", "Normal")]
    [InlineData("'keepValue': true, 'value': 'Normal', 'items': ['Easy', 'Normal', 'Hard']", "Normal")]
    [InlineData("'value': 'Hard', 'items': ['Easy', 'Normal', 'Hard']", "Hard")]
    public void A_popup_list_s_value_in_a_file_is_its_selection_at_start(string fields, string selected)
    {
        Load("{ 'name': 'Difficulty', 'layer': 5, 'components': [ { 'type': 'UIPopupList', 'fields': { " + fields + " } } ] }");

        UIPopupList popup = Find<UIPopupList>("Difficulty");
        Assert.Equal(selected, popup.value);
        Assert.Equal(3, popup.items.Count);
        Assert.Single(Object.FindObjectsOfType<UIPopupList>());
    }
}
