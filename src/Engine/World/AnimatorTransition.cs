/*
 * Carries the target and the tests Animator.TryTransition makes before entering it.
 */
namespace Fernhollow.Engine.World;

internal sealed record AnimatorTransition(AnimatorState Target, float? ExitTime, AnimatorCondition[] Conditions);
