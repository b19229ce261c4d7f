/*
 * Checks which text or address an element shows after App.Language changes the language, and when
 * a scene renders again. A value can come from the element's record, from a 't' entry for the
 * language, or from the payload of an element job, which wins over the record. The tests step two
 * frames so that the mounted jobs have run, then change the language and read elementConfig. The
 * last test counts renders through a RecordingElement.
 */
using Render.Tests.Scenes.Jobs;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

public class TranslationRenderTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void After_a_language_change_an_element_job_text_stays_in_the_new_language_and_document_texts_follow()
    {
        // Both elements have a French text of their own, but only 'title' is also set by a job.
        // The job's 't' key, 'payload.text', is a path inside the job, not inside the element.
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ " +
            "{ '_cid': 'title', 'type': 'probe', 'text': 'Hello', 't': [ { 'lang': 'fr', 'key': 'text', 'value': 'Bonjour' } ] }, " +
            "{ '_cid': 'plain', 'type': 'probe', 'text': 'Yes', 't': [ { 'lang': 'fr', 'key': 'text', 'value': 'Oui' } ] } ], " +
            "'mounted': [ { 'type': 'element', 'element': 'title', 'payload': { 'text': 'Bye' }, 't': [ { 'lang': 'fr', 'key': 'payload.text', 'value': 'Au revoir' } ] } ] }"))
            .Start().Step(2);
        var scene = player.Current;
        Assert.Equal("Bye", scene.Elements.GetElement("title")!.elementConfig.text);

        player.App.Language("change", "fr");

        // The job's French value must win over 'Bonjour' from the record, or the language change
        // would undo what the job did.
        Assert.Equal("Au revoir", scene.Elements.GetElement("title")!.elementConfig.text);
        Assert.Equal("Oui", scene.Elements.GetElement("plain")!.elementConfig.text);
        Assert.Null(scene.Elements.GetElement("plain")!.elementConfig.url);
        // No frame is stepped after the change, so the re-render has to be finished when Language
        // returns.
        Assert.False(scene.needRenderAll);

        // There is no 't' entry for 'en', so the values written in the document and the job must
        // come back.
        player.App.Language("change", "en");
        Assert.Equal("Bye", scene.Elements.GetElement("title")!.elementConfig.text);
        Assert.Equal("Yes", scene.Elements.GetElement("plain")!.elementConfig.text);
    }

    [Fact]
    public void After_a_language_change_addresses_follow_the_language_and_an_element_job_address_wins()
    {
        // These are plain strings, so '$${dir}' reaches the document as written and is filled from
        // the 'dir' prop, whose default is 'img'.
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'dir': { 'default': 'img' } }, 'elements': [ " +
            "{ '_cid': 'pic', 'type': 'probe', 'url': '$${dir}/en.png', 't': [ { 'lang': 'fr', 'key': 'url', 'value': 'fr.png' } ] }, " +
            "{ '_cid': 'own', 'type': 'probe', 'url': '$${dir}/a.png' }, " +
            "{ '_cid': 'set', 'type': 'probe', 'url': 'doc.png', 'text': 'Doc' } ], " +
            "'mounted': [ { 'type': 'element', 'element': 'set', 'payload': { 'url': 'job.png' }, 't': [ { 'lang': 'fr', 'key': 'payload.url', 'value': 'job-fr.png' } ] } ] }"))
            .Start().Step(2);
        var scene = player.Current;
        Assert.Equal("job.png", scene.Elements.GetElement("set")!.elementConfig.url);

        player.App.Language("change", "fr");

        // The French address has no placeholder and replaces the whole value, so no 'img/' stands
        // before it.
        Assert.Equal("fr.png", scene.Elements.GetElement("pic")!.elementConfig.url);
        // Without a French entry the document address is used, with its placeholder still filled
        // in.
        Assert.Equal("img/a.png", scene.Elements.GetElement("own")!.elementConfig.url);
        Assert.Equal("job-fr.png", scene.Elements.GetElement("set")!.elementConfig.url);
        Assert.Equal("job-fr.png", scene.Elements.GetElement("set")!.elementConfig.textureSource);
        // The job's payload names only the url, so the text must stay as the document has it.
        Assert.Equal("Doc", scene.Elements.GetElement("set")!.elementConfig.text);
    }

    [Fact]
    public void A_re_render_without_a_pending_change_does_nothing_and_a_click_handler_re_renders_after_its_jobs()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'recording', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '100' } } ], " +
            "'created_bind': [ { 'type': 'bind', 'element': 'b', 'event': 'click', 'jobs': [ { 'type': 'prop', 'to': 'p', 'from': { 'from': '1' } } ] } ] }"))
            .Also(p => RecordingElement.Register(p.App.Kinds)).Start().Step(2);
        var element = (RecordingElement)player.Current.Elements.GetElement("b")!;
        // Counted after mounting, so the checks below see only the renders that follow.
        var renders = element.Renders;

        player.Current.RerenderAll(false);
        Assert.Equal(renders, element.Renders);

        // The point lies inside the element, which spans 10 to 310 across and 20 to 120 down. The
        // bound job sets a prop, and the handler renders once afterwards.
        player.Click(100, 60).Step();
        Assert.Equal(renders + 1, element.Renders);
        Assert.False(player.Current.needRenderAll);
    }
}
