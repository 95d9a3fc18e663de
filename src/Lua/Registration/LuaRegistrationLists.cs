/*
 * Names, as plain Type arrays, the .NET types that scripts can reach, split by area and tagged
 * with a LuaBindingList attribute giving the kind of list. There is no logic here: the arrays are
 * data for the binding generator, and what reaches a running state does so as the bound classes
 * that LuaServer takes from LuaBindingCatalog. LuaServer.Prepare registers those on a worker
 * thread or, for an immediate start, on the calling one, and Initialize then publishes their types
 * on the main thread. A class still registered by then is not registered twice, because Register
 * first asks the context whether its id is known.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Lines;
using Engine.Loop;
using Engine.Maths;
using Engine.Particles;
using Engine.Physics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;
using Engine.Text;
using Engine.Timelines;
using Engine.Tween;
using Engine.UI;
using Engine.Video;
using Engine.Web;
using Lua.Binding;

namespace Lua.Registration;

/// <summary>
/// The classes scripts see, registered in this order at start. Adding a class is one line; the
/// binding generator writes its wrapper at build time. Enums used by these classes are published
/// with them, and so are the closed generic classes of their signatures (a control's
/// <c>UIEvent&lt;float&gt;</c>). The host project keeps the custom list.
/// </summary>
internal static class LuaRegistrationLists
{
    /// <summary>
    /// Order within the list is not a dependency order to maintain by hand: LuaServer.Register
    /// walks up BaseType and registers the nearest bound ancestor first, even when that ancestor is
    /// listed later. An ancestor that is not bound is passed over and the walk goes on to its own
    /// base. Using typeof ties each entry to a real type, so renaming or removing one stops the
    /// build here instead of failing in a script. Each bound class also counts as one step of start
    /// progress: with 200 classes and no extensions the total is 201, so libraries plus 100 classes
    /// report 101 * 100 / 201 = 50 percent.
    /// </summary>
    [LuaBindingList(LuaBindingListKind.Engine)]
    internal static readonly Type[] Engine =
    [
        // Scene objects, components, transforms and rects.
        typeof(EngineObject),
        typeof(SceneObject),
        typeof(Component),
        typeof(Transform),
        typeof(RectTransform),
        typeof(Scene),
        typeof(SceneManager),

        // Maths.
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(Color32),
        typeof(HtmlColor),
        typeof(Rect),
        typeof(RectInt),
        typeof(Rotation),
        typeof(RandomValues),
        typeof(Keyframe),
        typeof(Curve),
        typeof(GradientColorKey),
        typeof(GradientAlphaKey),
        typeof(Gradient),

        // Time, input, screen, application and device services.
        typeof(Time),
        typeof(Input),
        typeof(PointerFollower),
        typeof(Touch),
        typeof(Screen),
        typeof(Application),
        typeof(Log),
        typeof(Preferences),
        typeof(DeviceInfo),
        typeof(Clipboard),
        typeof(LogMessage),

        // Rendering: cameras, materials, textures, sprites.
        typeof(Camera),
        typeof(Material),
        typeof(Shader),
        typeof(Texture),
        typeof(Texture2D),
        typeof(RenderTexture),
        typeof(Sprite),
        typeof(Font),
        typeof(BlendMode),
        typeof(StencilOperation),
        typeof(StencilState),
        typeof(ShaderNames),
        typeof(DefaultMaterials),
        typeof(MaterialPropertyBlock),
        typeof(RenderTexturePool),
        typeof(Graphics),
        typeof(Mesh),
        typeof(MeshRenderer),

        // Renderers: sorting, sprites and their masks, particles, lines and trails.
        typeof(SortingLayers),
        typeof(Renderer),
        typeof(DrawableRenderer),
        typeof(SpriteRenderer),
        typeof(SpriteMask),
        typeof(SortingGroup),
        typeof(ParticleCurve),
        typeof(ParticleGradient),
        typeof(ParticleBurst),
        typeof(ParticleMain),
        typeof(ParticleEmission),
        typeof(ParticleShape),
        typeof(VelocityOverLifetime),
        typeof(ForceOverLifetime),
        typeof(VelocityDamping),
        typeof(SizeOverLifetime),
        typeof(RotationOverLifetime),
        typeof(ColorOverLifetime),
        typeof(TextureSheetAnimation),
        typeof(SubEmitter),
        typeof(SubEmitters),
        typeof(ParticleTriggers),
        typeof(Particle),
        typeof(ParticleSystem),
        typeof(ParticleSystemRenderer),
        typeof(StrokeRenderer),
        typeof(LineRenderer),
        typeof(TrailRenderer),

        // Audio and video.
        typeof(AudioClip),
        typeof(AudioSource),
        typeof(VideoPlayer),

        // Animation.
        typeof(AnimationEvent),
        typeof(AnimationClip),
        typeof(AnimationPlayer),
        typeof(AnimationState),
        typeof(ClipAnimation),
        typeof(Animator),
        typeof(CurveBinding),
        typeof(AnimatorConditionMode),
        typeof(AnimatorCondition),
        typeof(AnimatorTransition),
        typeof(AnimatorState),

        // Timelines.
        typeof(TimelineAsset),
        typeof(TimelinePlayer),
        typeof(TimelineMarker),
        typeof(SignalMarker),
        typeof(Signal),
        typeof(SignalListener),
        typeof(TimelineBinding),
        typeof(TimelineClip),
        typeof(TimelineTrack),
        typeof(ActivationAfterPlayback),
        typeof(ActivationTrack),
        typeof(AnimationTrackClip),
        typeof(AnimationTrack),
        typeof(AudioTrackClip),
        typeof(AudioTrack),
        typeof(SignalReaction),
        typeof(SignalTrack),

        // Skeletal animation.
        typeof(SkeletonData),
        typeof(Skeleton),
        typeof(Bone),
        typeof(Slot),
        typeof(Skin),
        typeof(Attachment),
        typeof(PointAttachment),
        typeof(IkConstraint),
        typeof(SkeletalAnimation),
        typeof(SkeletonEventData),
        typeof(SkeletonEvent),
        typeof(TrackAnimation),
        typeof(SkeletonPlayer),
        typeof(WorldSkeleton),
        typeof(SkeletonRenderer),
        typeof(AnimatorSkeleton),
        typeof(BoneInherit),
        typeof(BoneData),
        typeof(SlotBlend),
        typeof(SlotData),
        typeof(IkConstraintData),
        typeof(AtlasPage),
        typeof(AtlasRegion),
        typeof(VertexAttachment),
        typeof(ImageAttachment),
        typeof(MeshAttachment),
        typeof(BoxAttachment),

        // 2D physics and 3D picking.
        typeof(LayerMask),
        typeof(Physics2D),
        typeof(Rigidbody2D),
        typeof(Collider2D),
        typeof(BoxCollider2D),
        typeof(CircleCollider2D),
        typeof(PolygonCollider2D),
        typeof(EdgeCollider2D),
        typeof(Collision2D),
        typeof(ContactPoint2D),
        typeof(RaycastHit2D),
        typeof(Ray),
        typeof(RaycastHit),
        typeof(Picking),
        typeof(Collider),
        typeof(BoxCollider),
        typeof(SphereCollider),
        typeof(MeshCollider),

        // Tweens.
        typeof(Ease),
        typeof(TweenBase),
        typeof(Tweener),
        typeof(Sequence),
        typeof(Tweens),
        typeof(TransformTweens),
        typeof(Eases),
        typeof(TweenSettings),
        typeof(TweenPath),

        // Web requests and payloads.
        typeof(WebRequest),
        typeof(ByteBuffer),
    ];

    /// <summary>The UI toolkit (src/Engine/UI): canvases, graphics, texts, controls, layout, the event system and its data.</summary>
    [LuaBindingList(LuaBindingListKind.UserInterface)]
    internal static readonly Type[] UserInterface =
    [
        // Canvases.
        typeof(Canvas),
        typeof(CanvasScaler),
        typeof(CanvasGroup),
        typeof(GraphicRaycaster),

        // Graphics and texts.
        typeof(Graphic),
        typeof(Image),
        typeof(RawImage),
        typeof(Label),
        typeof(Shadow),
        typeof(Outline),
        typeof(Mask),
        typeof(RectMask),
        typeof(SkeletonImage),

        // Controls.
        typeof(UIEventBase),
        typeof(UIEvent),
        typeof(ColorBlock),
        typeof(Selectable),
        typeof(Button),
        typeof(Toggle),
        typeof(ToggleGroup),
        typeof(Slider),
        typeof(Scrollbar),
        typeof(ScrollView),
        typeof(InputField),
        typeof(DropdownOption),
        typeof(Dropdown),

        // Layout.
        typeof(Padding),
        typeof(LayoutGroup),
        typeof(HorizontalOrVerticalLayoutGroup),
        typeof(HorizontalLayoutGroup),
        typeof(VerticalLayoutGroup),
        typeof(GridLayoutGroup),
        typeof(LayoutElement),
        typeof(ContentSizeFitter),
        typeof(LayoutUtility),
        typeof(LayoutController),

        // The event system and its event data.
        typeof(EventSystem),
        typeof(BaseEventData),
        typeof(PointerEventData),
        typeof(AxisEventData),
        typeof(RaycastResult),
        typeof(EventTriggerEntry),
        typeof(EventTrigger),
        typeof(EventDispatch),
        typeof(UIMaterials),
    ];

    /// <summary>
    /// An empty list is valid: the collection expression gives a zero-length array, not null, so
    /// code that enumerates it needs no special case, and it adds no class and no progress step to
    /// a start. A type put here follows the same rules as in the lists above. It should not repeat
    /// one of their entries, since Prepare keys the bound classes by type with ToDictionary, which
    /// throws ArgumentException on a second equal key and would make the whole start fail, not just
    /// the one class.
    /// </summary>
    [LuaBindingList(LuaBindingListKind.Advertising)]
    internal static readonly Type[] Advertising = [];
}
