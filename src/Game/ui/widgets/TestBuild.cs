using Engine;

namespace Vesk.UI
{
    /// <summary>A developer test of an animator on A, S and D. No shipped template carries it: those keys move the player.</summary>
    public class TestBuild : Behaviour
    {
        public Animator? anim;

        protected override void Update()
        {
            if (anim == null)
                return;
            if (Input.GetKeyDown(KeyCode.A))
                anim.SetBool("isMove", true);
            if (Input.GetKeyDown(KeyCode.S))
                anim.SetTrigger("isDamage");
            if (Input.GetKeyDown(KeyCode.D))
                anim.SetBool("isDead", true);
        }
    }
}
