/*
 * Builds ready-to-run tweens as extension methods on transforms, coloured objects and shader
 * properties, and controls them by target. Each creating method packs its end value into a
 * Vector4, picks a binding that says which property is driven and a mask that says which
 * components count, and hands these to Make, directly or through the Rotate, Shake, Punch, Jump
 * and MakeMaterial helpers. Make takes a tweener from the manager of the target's own world when
 * the target is a Component, and from the current world otherwise. The control methods choose the
 * manager by the same rule, so they search where the tween was made.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Tweens made from their targets: positions and moves in world units, angles in degrees about z, durations in
/// seconds. The tween's target is the object called on, so <c>DOKill</c> and <c>DOTween.Kill(target)</c> find it.
/// Every tween starts on the next step; the start value is read then (after any delay).
/// </summary>
public static class ShortcutExtensions
{
    // ---- Transform: position ----
    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.Position, new Vector4(endValue, 0), duration, Tweener.AxisXyz, snapping);

    /// <summary>
    /// Z is left out of the mask, so the 0 in that slot is no destination and the object keeps its
    /// depth. The Vector3 overload moves z as well.
    /// </summary>
    public static Tweener DOMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.Position, new Vector4(endValue, 0, 0), duration, Tweener.AxisX | Tweener.AxisY, snapping);

    /// <summary>
    /// The value must sit in the slot its mask names: DOMoveX to 4 packs (4, 0, 0, 0) with AxisX,
    /// and the zeros for y and z are ignored. The other single-axis methods follow the same
    /// pairing, so slot and mask have to change together.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.Position, new Vector4(endValue, 0, 0, 0), duration, Tweener.AxisX, snapping);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.Position, new Vector4(0, endValue, 0, 0), duration, Tweener.AxisY, snapping);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.Position, new Vector4(0, 0, endValue, 0), duration, Tweener.AxisZ, snapping);

    /// <summary>
    /// The end value is in the parent's space. Under an unrotated, unscaled parent at x = 5, a
    /// local x of 2 ends at world x = 7, where DOMove to 2 would end at world x = 2.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.LocalPosition, new Vector4(endValue, 0), duration, Tweener.AxisXyz, snapping);

    /// <summary>
    /// As with the Vector2 form of DOMove, z is outside the mask, so the local depth is kept.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.LocalPosition, new Vector4(endValue, 0, 0), duration, Tweener.AxisX | Tweener.AxisY, snapping);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.LocalPosition, new Vector4(endValue, 0, 0, 0), duration, Tweener.AxisX, snapping);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.LocalPosition, new Vector4(0, endValue, 0, 0), duration, Tweener.AxisY, snapping);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Make(t, TweenBinding.LocalPosition, new Vector4(0, 0, endValue, 0), duration, Tweener.AxisZ, snapping);

    // ---- Transform: jumps ----

    /// <summary>
    /// Moves to <paramref name="endValue"/> (world) in <paramref name="numJumps"/> hops of
    /// <paramref name="jumpPower"/> world units over <paramref name="duration"/> seconds. Returns a sequence: its ease
    /// shapes the whole jump.
    /// </summary>
    public static Sequence DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, TweenBinding.Position, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>As <see cref="DOJump"/> in the parent's space.</summary>
    public static Sequence DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, TweenBinding.LocalPosition, endValue, jumpPower, numJumps, duration, snapping);

    // ---- Transform: scale and rotation ----
    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Make(t, TweenBinding.LocalScale, new Vector4(endValue, 0), duration, Tweener.AxisXyz, false);

    /// <summary>Scales all three axes to <paramref name="endValue"/>.</summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        Make(t, TweenBinding.LocalScale, new Vector4(endValue, endValue, endValue, 0), duration, Tweener.AxisXyz, false);

    /// <summary>
    /// Stretches along x alone; the zeros packed for y and z are masked out and do not flatten the
    /// object.
    /// </summary>
    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        Make(t, TweenBinding.LocalScale, new Vector4(endValue, 0, 0, 0), duration, Tweener.AxisX, false);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        Make(t, TweenBinding.LocalScale, new Vector4(0, endValue, 0, 0), duration, Tweener.AxisY, false);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        Make(t, TweenBinding.LocalScale, new Vector4(0, 0, endValue, 0), duration, Tweener.AxisZ, false);

    /// <summary>Turns to the world angle <paramref name="endValue"/>.z (degrees); the short way unless the mode says otherwise.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenBinding.Rotation, endValue.Z, duration, mode);

    /// <summary>Turns to the local angle <paramref name="endValue"/>.z (degrees).</summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenBinding.LocalRotation, endValue.Z, duration, mode);

    // ---- Transform: shakes and punches (they end where they started) ----

    /// <summary>Shakes the position by up to <paramref name="strength"/> world units, <paramref name="vibrato"/> moves per second.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        DOShakePosition(t, duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Drives the local position, so the strength is measured in the parent's space and the object
    /// keeps following a moving parent. The float overload lands here with the same strength on x,
    /// y and z.
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Shake(t, TweenBinding.LocalPosition, duration, strength, vibrato, randomness, fadeOut, snapping);

    /// <summary>Shakes the angle by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        DOShakeRotation(t, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Shake narrows the mask to one component for a rotation, since the angle about z is a single
    /// number.
    /// </summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(t, TweenBinding.LocalRotation, duration, strength, vibrato, randomness, fadeOut, false);

    /// <summary>
    /// The strength is in units of scale, so the default of 1 is as large as the whole size of an
    /// object at scale 1; small values such as 0.1 give a slight wobble.
    /// </summary>
    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        DOShakeScale(t, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    public static Tweener DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(t, TweenBinding.LocalScale, duration, strength, vibrato, randomness, fadeOut, false);

    /// <summary>Kicks the position by <paramref name="punch"/> and springs back; <paramref name="elasticity"/> (0..1) sizes the swings past the start.</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1, bool snapping = false) =>
        Punch(t, TweenBinding.LocalPosition, punch, duration, vibrato, elasticity, snapping);

    /// <summary>
    /// The punch is an offset from the current scale and not a size to reach: 0.2 on each axis
    /// kicks an object of scale 1 by a fifth and lets it settle at 1 again, whereas DOScale to 0.2
    /// would leave it small.
    /// </summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Punch(t, TweenBinding.LocalScale, punch, duration, vibrato, elasticity, false);

    /// <summary>Kicks the angle by <paramref name="punch"/>.z degrees and springs back.</summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Punch(t, TweenBinding.LocalRotation, punch, duration, vibrato, elasticity, false);

    // ---- Colour ----

    /// <summary>Tints anything with a colour (sprites, images, texts) to <paramref name="endValue"/>.</summary>
    public static Tweener DOColor(this IHasColor target, Color endValue, float duration) =>
        Make(target, TweenBinding.Color, Tweener.ToVector(endValue), duration, Tweener.AxisAll, false);

    /// <summary>Fades the alpha (0..1) of anything with a colour.</summary>
    public static Tweener DOFade(this IHasColor target, float endValue, float duration) =>
        Make(target, TweenBinding.Color, new Vector4(0, 0, 0, endValue), duration, Tweener.AxisW, false);

    /// <summary>Tweens the material's "_Color".</summary>
    public static Tweener DOColor(this ShaderProperties material, Color endValue, float duration) =>
        DOColor(material, endValue, Material.ColorId, duration);

    /// <summary>
    /// The name is turned into an id once, when the tween is made, and the id overload does the
    /// rest. Code that starts such tweens often can look the id up once and pass it directly.
    /// </summary>
    public static Tweener DOColor(this ShaderProperties material, Color endValue, string property, float duration) =>
        DOColor(material, endValue, Shader.PropertyToID(property), duration);

    /// <summary>
    /// AxisAll includes alpha, so the material also ends at the alpha of endValue. To change the
    /// tint and keep the transparency, pass an end colour that already has the wanted alpha.
    /// </summary>
    public static Tweener DOColor(this ShaderProperties material, Color endValue, int propertyId, float duration) =>
        MakeMaterial(material, TweenBinding.MaterialColor, propertyId, Tweener.ToVector(endValue), duration, Tweener.AxisAll);

    /// <summary>Fades the alpha of the material's "_Color".</summary>
    public static Tweener DOFade(this ShaderProperties material, float endValue, float duration) =>
        DOFade(material, endValue, Material.ColorId, duration);

    public static Tweener DOFade(this ShaderProperties material, float endValue, string property, float duration) =>
        DOFade(material, endValue, Shader.PropertyToID(property), duration);

    /// <summary>
    /// The alpha travels in W, and the AxisW mask keeps the three zeros beside it from turning the
    /// colour black.
    /// </summary>
    public static Tweener DOFade(this ShaderProperties material, float endValue, int propertyId, float duration) =>
        MakeMaterial(material, TweenBinding.MaterialColor, propertyId, new Vector4(0, 0, 0, endValue), duration, Tweener.AxisW);

    /// <summary>Tweens a named float of a material (or property block).</summary>
    public static Tweener DOFloat(this ShaderProperties material, float endValue, string property, float duration) =>
        DOFloat(material, endValue, Shader.PropertyToID(property), duration);

    /// <summary>
    /// A single float travels in X, the same slot that the getter and setter tweens use for a
    /// float; the remaining slots are filler.
    /// </summary>
    public static Tweener DOFloat(this ShaderProperties material, float endValue, int propertyId, float duration) =>
        MakeMaterial(material, TweenBinding.MaterialFloat, propertyId, new Vector4(endValue, 0, 0, 0), duration, Tweener.AxisAll);

    // ---- Control by target ----

    /// <summary>Kills the tweens of this target; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => target.world.Tweens.Kill(target, complete);

    /// <summary>
    /// Shader properties lead to no world of their own, so the search covers the world that is
    /// current at this call. The tween is found only if that same world was current when it was
    /// made.
    /// </summary>
    public static int DOKill(this ShaderProperties target, bool complete = false) => Current.Kill(target, complete);

    /// <summary>Completes the tweens of this target (endless ones excepted). Returns how many.</summary>
    public static int DOComplete(this Component target, bool withCallbacks = false) => target.world.Tweens.Complete(target, withCallbacks);

    /// <summary>
    /// Searches the current world under the same condition as DOKill on shader properties.
    /// </summary>
    public static int DOComplete(this ShaderProperties target, bool withCallbacks = false) => Current.Complete(target, withCallbacks);

    /// <summary>
    /// Goes to the component's own world even while another one is current. Pause, play and restart
    /// have shortcuts for components only; for shader properties use the DOTween methods, which
    /// take any object and search the current world.
    /// </summary>
    public static int DOPause(this Component target) => target.world.Tweens.Pause(target);

    public static int DOPlay(this Component target) => target.world.Tweens.Play(target);

    public static int DORestart(this Component target) => target.world.Tweens.Restart(target);

    /// <summary>
    /// Read afresh at each call and not cached, so a change of the current world takes effect with
    /// the next tween.
    /// </summary>
    private static TweenManager Current => World.Current.Tweens;

    /// <summary>
    /// Anything that is not a Component falls back to the current world, including an IHasColor
    /// that is not one, and null.
    /// </summary>
    private static TweenManager ManagerOf(object target) => target is Component c ? c.world.Tweens : Current;

    /// <summary>
    /// The common path of the tweens made here. It records only where the tween is going; the start
    /// value is left unset because it is read when the tween starts. Callers may therefore add
    /// motion, mode or property id to the result before the next step.
    /// </summary>
    private static Tweener Make(object bound, TweenBinding binding, Vector4 end, float duration, int mask, bool snapping)
    {
        var w = ManagerOf(bound).NewTweener();
        w.bound = bound;
        // Kill, Complete and the other control calls match on this field. Without it the tween
        // would still run, but DOKill on the object would not find it.
        w.target = bound;
        w.binding = binding;
        w.endValue = end;
        // A negative duration counts as 0, so -0.5 makes an instant tween.
        w.duration = Math.Max(0, duration);
        w.mask = mask;
        w.snapping = snapping;
        return w;
    }

    private static Tweener MakeMaterial(ShaderProperties material, TweenBinding binding, int propertyId, Vector4 end, float duration, int mask)
    {
        var w = Make(material, binding, end, duration, mask, false);
        // The binding says only that a colour or float of the material is driven; this id says
        // which one, so it has to be set before the tween starts.
        w.propertyId = propertyId;
        return w;
    }

    /// <summary>
    /// The angle is kept in X although the turn is about z, and AxisX matches that slot. Callers
    /// pass only the z of their Vector3, so its x and y have no effect.
    /// </summary>
    private static Tweener Rotate(Transform t, TweenBinding binding, float angle, float duration, RotateMode mode)
    {
        var w = Make(t, binding, new Vector4(angle, 0, 0, 0), duration, Tweener.AxisX, false);
        w.rotateMode = mode;
        return w;
    }

    /// <summary>
    /// Wraps one jump tween in a sequence and returns the sequence, so callers' ease, loops and
    /// callbacks apply to the jump as a whole.
    /// </summary>
    private static Sequence Jump(Transform t, TweenBinding binding, Vector3 endValue, float power, int jumps, float duration, bool snapping)
    {
        var manager = t.world.Tweens;
        var w = Make(t, binding, new Vector4(endValue, 0), duration, Tweener.AxisXyz, snapping);
        w.motion = TweenMotion.Jump;
        w.jumpPower = power;
        // Zero or negative counts become a single hop.
        w.jumpCount = Math.Max(1, jumps);
        // The inner tween stays linear because the sequence already eases the time. With OutQuad
        // on both, half time would become 0.75 and then about 0.94, rushing the hops.
        w.ease = Ease.Linear;
        var s = manager.NewSequence();
        // The sequence needs the target itself, since it is the object that callers hold and that
        // control by target should find.
        s.target = t;
        s.ease = manager.defaultEaseType;
        // Append reads the tween's length to set the sequence's own, so the duration must be final
        // by now; changing it later would leave the sequence at the old length.
        s.Append(w);
        return s;
    }

    private static Tweener Shake(Transform t, TweenBinding binding, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool snapping)
    {
        // The end value is zero because a shake has no destination: strength carries the movement
        // and the object returns to its start. A rotation uses the X slot alone, as in Rotate.
        var w = Make(t, binding, Vector4.Zero, duration, binding is TweenBinding.LocalRotation ? Tweener.AxisX : Tweener.AxisXyz, snapping);
        w.motion = TweenMotion.Shake;
        w.strength = strength;
        // At least one move per second, so 0 or a negative vibrato still gives a valid rate.
        w.vibrato = Math.Max(1, vibrato);
        // Limited to half a turn: 200 becomes 180 and -10 becomes 0.
        w.randomness = Math.Clamp(randomness, 0, 180);
        w.fadeOut = fadeOut;
        return w;
    }

    /// <summary>
    /// Set up like a shake, with no destination and the same masks, but strength holds the
    /// direction and size of the kick, signs included. Elasticity is stored as given, so callers
    /// keep it within 0..1.
    /// </summary>
    private static Tweener Punch(Transform t, TweenBinding binding, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        var w = Make(t, binding, Vector4.Zero, duration, binding is TweenBinding.LocalRotation ? Tweener.AxisX : Tweener.AxisXyz, snapping);
        w.motion = TweenMotion.Punch;
        w.strength = punch;
        w.vibrato = Math.Max(1, vibrato);
        w.elasticity = elasticity;
        return w;
    }
}
