/*
 * Fills the registry it is given with one factory per record type; a factory takes the scene and
 * the record and builds the element only when called, so registering creates no elements.
 */
using Render.Kinds;
using Render.Scenes;
using Render.Structs.Game;

namespace Render.Components.Elements;

/// <summary>The element kinds the player is built with, by record type.</summary>
public static class ElementKinds
{
    public static void RegisterBuiltIns(KindRegistry<Func<GeScene, Element, GeGameObject?>> elements)
    {
        // Each element kind adds its line here as it is built.
        elements.Register(ElementType.Bg, static (scene, record) => new GeBackgroundImage(scene, record));
        elements.Register(ElementType.Img, static (scene, record) => new GeSprite(scene, record));
        elements.Register(GeText.Kind, static (scene, record) => new GeText(scene, record));
        elements.Register(GeButton.Kind, static (scene, record) => new GeButton(scene, record));
        // The three audio types share one factory, which returns null for a record with a blank
        // url, so a caller must cope with getting no element. Otherwise the new element takes its
        // kind from the record's type, and its constructor first destroys an earlier audio element
        // with the same id.
        elements.Register(ElementType.Music, GeAudio.Create);
        elements.Register(ElementType.Sound, GeAudio.Create);
        elements.Register(ElementType.Voice, GeAudio.Create);
        elements.Register(GeVideo.Kind, static (scene, record) => new GeVideo(scene, record));
        elements.Register(GeAnimation.Kind, static (scene, record) => new GeAnimation(scene, record));
        elements.Register(ElementType.Component, static (scene, record) => new GeComponent(scene, record));
        elements.Register(ElementType.Group, static (scene, record) => new GeGroup(scene, record));
        elements.Register(GeGameLog.Kind, static (scene, record) => new GeGameLog(scene, record));
        elements.Register(ElementType.Skeleton, static (scene, record) => new GeSkeleton(scene, record));
    }
}
