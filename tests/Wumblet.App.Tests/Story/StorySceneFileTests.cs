/*
 * Writes story files into the app's data folder and loads them with StoryScene.Load. A broken one
 * must give null, log an error that names the place, and leave no actor or director in the scenes.
 * Each broken file is the working fixture with a piece of its text swapped or padded, and the
 * untouched fixture is loaded as well, so a refusal can be put down to the change.
 */
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class StorySceneFileTests
{
    /// <summary>
    /// Rows that add an "x" key move the old value under that name, so the text stays valid JSON
    /// while the real key holds null or a wrong type. The tap "3" is there because .NET enum
    /// parsing accepts numbers as text, and a story must give a name.
    /// </summary>
    [Theory]
    // A change to the fixture, and what the error names.
    [InlineData("\"op\": \"animation.fire\", \"target\": \"a.holdA\"", "\"op\": \"System.IO.File.Delete\", \"target\": \"a.holdA\"", "actors.a.keywords.BehaviourA[0]: \"System.IO.File.Delete\" is not a story operation")]
    [InlineData("\"target\": \"a.holdA\"", "\"target\": \"a.nothing\"", "no animation named \"a.nothing\"")]
    [InlineData("\"remoteEvents\": [\"ping\"]", "\"remoteEvents\": [\"pong\"]", "actors.a.start.remoteEvents: no event named \"pong\"")]
    [InlineData("\"tap\": \"BehaviourA\"", "\"tap\": \"Fly\"", "actors.a.start.tap: \"Fly\" is not one of")]
    [InlineData("\"tap\": \"BehaviourA\"", "\"tap\": \"3\"", "\"3\" is not one of")]
    [InlineData("\"kind\": \"generic\"", "\"kind\": \"dragon\"", "no actor kind \"dragon\"")]
    [InlineData("\"kind\": \"hold\"", "\"kind\": \"teleport\"", "no animation kind \"teleport\"")]
    [InlineData("\"schedule\": [\"go\"]", "\"schedule\": []", "the schedule needs at least one beat event")]
    [InlineData("{ \"event\": \"beatStart\"", "{ \"event\": \"beatEnd\"", "listeners[0]: no event named \"beatEnd\"")]
    [InlineData("\"op\": \"actor.updateCues\", \"target\": \"*\"", "\"op\": \"sound.play\", \"args\": [3]", "argument 1 of \"sound.play\" must be a text")]
    [InlineData("\"op\": \"actor.updateCues\", \"target\": \"*\"", "\"op\": \"sound.play\", \"args\": [\"../../etc/passwd\"]", "no story sound named")]
    [InlineData("\"events\": [", "\"events\": 5, \"x\": [", "cannot be built")]
    [InlineData("\"actors\": [{", "\"actors\": [null, {", "actors: an entry is empty")]
    [InlineData("\"director\": {", "\"director\": null, \"x\": {", "director: the value is null")]
    [InlineData("\"schedule\": [\"go\"]", "\"schedule\": [null]", "director.schedule[0]: the value is null")]
    [InlineData("\"events\": [", "\"events\": [null, ", "events[0]: the value is null")]
    [InlineData("\"start\": {", "\"start\": null, \"x\": {", "actors.a.start: the value is null")]
    [InlineData("\"remoteEvents\": [\"ping\"]", "\"remoteEvents\": null", "actors.a.start.remoteEvents: the value is null")]
    [InlineData("{ \"id\": \"holdB\"", "null, { \"id\": \"holdB\"", "actors.a.animations[1]: the value is null")]
    [InlineData("\"BehaviourB\": [", "\"BehaviourC\": null, \"BehaviourB\": [", "actors.a.keywords.BehaviourC: the value is null")]
    [InlineData("\"listeners\": [{", "\"listeners\": [null, {", "listeners[0]: the value is null")]
    [InlineData("\"calls\": [{ \"op\": \"actor.updateCues\"", "\"calls\": null, \"x\": [{ \"op\": \"actor.updateCues\"", "listeners[0].calls: the value is null")]
    [InlineData("\"op\": \"actor.updateCues\", \"target\": \"*\"", "\"op\": null", "listeners[0].calls[0].op: the value is null")]
    [InlineData("\"fadeColour\": null", "\"fadeColour\": \"pink\"", "director.fadeColour: \"pink\" is not a colour")]
    [InlineData("\"keywords\": {", "\"keywords\": { \"X\": [null], ", "actors.a.keywords.X[0]: the call is empty")]
    public void A_broken_story_file_is_refused_with_its_place_named_and_leaves_nothing_behind(string from, string to, string error)
    {
        using var app = new AppTestHost();
        var json = StoryTestKit.OneActor();
        // Replace returns the text unchanged when it finds no match, so a row that no longer fits
        // the fixture would test a good file. This stops it with a clear failure.
        Assert.Contains(from, json);
        // Replace swaps each match, so the row for "kind": "hold" changes both holds of the
        // fixture.
        app.WriteData("Data/Stories/Broken.story.json", json.Replace(from, to));
        Assert.Null(StoryScene.Load("Data/Stories/Broken.story.json"));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains(error, StringComparison.Ordinal));
        // This must hold even when the error sits in the listeners, the last section of the file.
        Assert.Empty(GameObject.FindAllInScenes<Actor>(true));
        Assert.Empty(GameObject.FindAllInScenes<StoryDirector>(true));
    }

    [Fact]
    public void A_missing_story_file_is_an_error_and_the_fixture_itself_builds()
    {
        using var app = new AppTestHost();
        Assert.Null(StoryScene.Load("Data/Stories/Nowhere.story.json"));
        Assert.True(app.Logs.Contains("StoryScene: no story file at Data/Stories/Nowhere.story.json"));
        app.WriteData("Data/Stories/Fine.story.json", StoryTestKit.OneActor());
        Assert.NotNull(StoryScene.Load("Data/Stories/Fine.story.json"));
    }

    /// <summary>
    /// The fixture has one actor and five events, which with 10,000 copies gives 10001 and 10005
    /// entries. The limit has to be checked before the entries are looked at, or the null actors
    /// would be reported as empty entries instead.
    /// </summary>
    [Theory]
    [InlineData("\"actors\": [", "null, ", 10_000, "actors: 10001 entries, at most 64 are read")]
    [InlineData("\"events\": [", "\"e{0}\", ", 10_000, "events: 10005 entries, at most 256 are read")]
    public void A_story_listing_more_than_a_story_needs_is_refused_before_anything_is_built(string at, string entry, int copies, string error)
    {
        using var app = new AppTestHost();
        var json = StoryTestKit.OneActor();
        var sb = new System.Text.StringBuilder();
        // The number makes the event names differ, so repeated names cannot be the reason for the
        // refusal. The null entry has no place for a number and is repeated as it is.
        for (int i = 0; i < copies; i++) sb.Append(entry.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Each copy ends with a comma and goes in right after the opening bracket, so the
        // fixture's own entries follow and the JSON stays valid.
        app.WriteData("Data/Stories/Huge.story.json", json.Replace(at, at + sb));
        Assert.Null(StoryScene.Load("Data/Stories/Huge.story.json"));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains(error, StringComparison.Ordinal));
        Assert.Empty(GameObject.FindAllInScenes<Actor>(true));
    }
}
