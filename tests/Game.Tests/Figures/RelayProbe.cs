/*
 * Records the animation events a figure raises, in order of arrival, so that a test can compare
 * the whole sequence. Each public method hands its own name to Note, which appends it to the calls
 * list. These texts must match the names in the Relays rows exactly, so renaming a method means
 * changing its text and those rows too.
 */
using Engine;

namespace Game.Tests.Figures;

/// <summary>Stands in for every relay component of the figures and writes down each call it gets.</summary>
internal sealed class RelayProbe : Behaviour
{
    public readonly List<string> calls = new();

    private void Note(string call) => calls.Add(call);

    /// <summary>
    /// The index is written without a space, because the expected list is split at spaces.
    /// </summary>
    public void StartDamageEvent(int index) => Note($"StartDamageEvent({index})");
    public void EndDamageEvent(int index) => Note($"EndDamageEvent({index})");
    public void EndAnimAttackMelee() => Note("EndAnimAttackMelee");
    public void StartThrowEvent() => Note("StartThrowEvent");
    public void StartHookEvent() => Note("StartHookEvent");
    public void AnimAttackHitFrame() => Note("AnimAttackHitFrame");
    public void AnimSkillHitFrame() => Note("AnimSkillHitFrame");
    public void DoneAnimAttack() => Note("DoneAnimAttack");
    public void DoneAnimHit() => Note("DoneAnimHit");
    public void DoneAnimSkill() => Note("DoneAnimSkill");
    public void StartSlash() => Note("StartSlash");
    public void StartBreath() => Note("StartBreath");
    public void StartBite() => Note("StartBite");
    public void AnimAttackEnd() => Note("AnimAttackEnd");
    public void AnimHitEnd() => Note("AnimHitEnd");
    public void AnimSkillEnd() => Note("AnimSkillEnd");
    public void StartAttackAnim() => Note("StartAttackAnim");
    public void DoneAttackAnim() => Note("DoneAttackAnim");
    public void StartSkillAnim() => Note("StartSkillAnim");
}
