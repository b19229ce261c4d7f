using Render.Components.Elements;
using Render.Scenes;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

[Collection(ProcessWideState.Name)]
public class ElementCollectionTests
{
    /// <summary>An element that holds others, as groups and components do.</summary>
    private sealed class Holder(GeScene scene, string id, string kind, params GeGameObject[] members) : GeGameObject(scene, new Element { _cid = id })
    {
        private readonly ElementCollection _members = Fill(members);

        public string Kind { get; } = kind;

        public override IElementCollection? Children => _members;

        public override string GetGeType() => Kind;

        private static ElementCollection Fill(GeGameObject[] members)
        {
            var collection = new ElementCollection();
            foreach (var member in members)
                collection.AddElement(member);
            return collection;
        }
    }

    [Fact]
    public void Lookups_reach_members_of_top_level_groups_only()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        var scene = player.Current;
        GeGameObject Leaf(string id) => new(scene, new Element { _cid = id });
        var elements = new ElementCollection();
        elements.AddElement(new Holder(scene, "g1", "group", Leaf("m1"), new Holder(scene, "g2", "group", Leaf("deep"))));
        elements.AddElement(new Holder(scene, "c1", "component", Leaf("inside")));
        elements.AddElement(Leaf("top"));

        Assert.Equal("m1", elements.GetElementIncludeGroup("m1")?.GetId());
        Assert.Equal("g2", elements.GetElementIncludeGroup("g2")?.GetId());
        Assert.Null(elements.GetElementIncludeGroup("deep"));
        Assert.Null(elements.GetElementIncludeGroup("inside"));
        Assert.Equal("top", elements.GetElementIncludeGroup("top")?.GetId());
        Assert.Null(elements.GetElement("m1"));
        Assert.Null(elements.GetElement("TOP"));
    }

    [Fact]
    public void A_second_element_with_the_same_id_is_not_added_and_removing_it_keeps_the_first()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        var first = new GeGameObject(player.Current, new Element { _cid = "a" });
        var second = new GeGameObject(player.Current, new Element { _cid = "a" });
        var elements = new ElementCollection();

        elements.AddElement(first);
        elements.AddElement(second);
        elements.RemoveElement(second);

        Assert.Same(first, Assert.Single(elements));
        Assert.True(elements.TryGetElement("a", out var found));
        Assert.Same(first, found);
    }
}
