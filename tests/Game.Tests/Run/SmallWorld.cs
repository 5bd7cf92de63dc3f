using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>A headless world without the game, for tests of one class: objects, pictures and animated subjects.</summary>
internal sealed class SmallWorld : IDisposable
{
    public SmallWorld()
    {
        GameHost.ResetStatics();
        Host = new HeadlessHost();
        Host.world.StrictErrors = true;
        Host.world.MakeCurrent();
    }

    public HeadlessHost Host { get; }

    public World World => Host.world;

    /// <summary>A picture <paramref name="width"/> × <paramref name="height"/> world units, centred on its object.</summary>
    public static SpriteRenderer Picture(string name, Transform? parent, Vector3 position, float width = 2, float height = 1)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(new Texture2D((int)(width * 100), (int)(height * 100)));
        return sr;
    }

    /// <summary>An object whose animator has the idle and action states, each <paramref name="clipLength"/> seconds.</summary>
    public static ItemObject AnimatedObject(string name, Transform? parent = null, float clipLength = 1)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var obj = go.AddComponent<ItemObject>();
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController(name);
        controller.AddParameter(ItemObject.ActionTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddState(ItemObject.IdleState, new AnimationClip(name + "_idle", clipLength, loop: true), isDefault: true);
        controller.AddState(ItemObject.ActionState, new AnimationClip(name + "_action", clipLength));
        animator.runtimeAnimatorController = controller;
        obj.AN_Main = animator;
        return obj;
    }

    public void Dispose() => GameHost.ResetStatics();
}
