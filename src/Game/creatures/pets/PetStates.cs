/*
 * The four states of a pet, each a component with its own timer, sequenced by PetCtr.
 * PetCtr.SetStartState stops the current state and calls StartState on the next; Update then calls
 * DoingState each frame until the timer runs out and EndState reports to PetCtr.DoneState, which
 * picks a successor or finishes the death. The isHandle flag marks the running state, since the
 * idle components receive Update as well. The walking states order one wander at the start and
 * halt the mover in StopState.
 */
using Engine;
using Vesk.Tutorial;

namespace Vesk.Item.Pet
{
    public enum TypeStatePet
    {
        Idle = 0,
        Move = 1,
        Run = 2,
        Die = 3,
    }

    /// <summary>One state of a pet's state machine; only the running state acts and only it can end.</summary>
    public abstract class PetState : Behaviour
    {
        public PetCtr? ctr;
        public bool isHandle;
        public TypeStatePet type;

        /// <summary>
        /// Must run before StartState: without ctr a state can reach neither the mover nor the
        /// animation, and cannot report its end.
        /// </summary>
        public void Init(PetCtr pet) => ctr = pet;

        public TypeStatePet GetTypeState() => type;

        /// <summary>
        /// Called for stopped states too, so each override has to check isHandle before it counts
        /// time.
        /// </summary>
        public abstract void DoingState();

        public virtual void EndState()
        {
            if (!isHandle) return;
            // Cleared before DoneState because that call may start this very state again, as when
            // idle follows idle; clearing it afterwards would switch the new run off. The mover is
            // not halted here but by the StopState call inside SetStartState.
            isHandle = false;
            if (ctr != null) ctr.DoneState(type);
        }

        public virtual void StartState() => isHandle = true;

        public virtual void StopState() => isHandle = false;

        protected override void Update() => DoingState();

        protected static bool TutorialRunning
        {
            get
            {
                var t = TutorialManager.Instance;
                return t != null && t.isTutorial;
            }
        }

        protected NPC.EntityMovementController? Mover => ctr != null && ctr.movement != null ? ctr.movement.entityMove : null;
    }

    /// <summary>Stands for 1 to 3 s.</summary>
    public class PetStateIdle : PetState
    {
        public float minIdleTime = 1f, maxIdleTime = 3f;
        public float currentTimeIdle, countTime;

        public PetStateIdle() => type = TypeStatePet.Idle;

        public override void StartState()
        {
            base.StartState();
            currentTimeIdle = Rand.Range(minIdleTime, maxIdleTime);
            countTime = 0f;
            if (ctr != null) ctr.SetAnimGround(0f);
        }

        public override void DoingState()
        {
            // During a tutorial the timer stands still, so the pet stays in this state and resumes
            // the count afterwards.
            if (TutorialRunning || !isHandle) return;
            countTime += Time.deltaTime;
            if (countTime >= currentTimeIdle) EndState();
        }
    }

    /// <summary>Wanders slowly for 5 s.</summary>
    public class PetStateMove : PetState
    {
        public float speed = 0.5f;
        public float timeMove = 5f;
        public float currentTimeMove;

        public PetStateMove() => type = TypeStatePet.Move;

        public override void StartState()
        {
            base.StartState();
            currentTimeMove = 0f;
            var mover = Mover;
            if (mover != null)
            {
                // The wander is ordered once here; DoingState only counts the time.
                mover.moveSpeed = speed;
                mover.Wander();
            }
            if (ctr != null) ctr.SetAnimGround(0.5f);
        }

        public override void DoingState()
        {
            if (TutorialRunning || !isHandle) return;
            currentTimeMove += Time.deltaTime;
            if (currentTimeMove >= timeMove) EndState();
        }

        /// <summary>
        /// Halts the mover as well, so neither the next state nor a rider inherits the walk. It
        /// runs both when the time is up and when a hit or mounting cuts the state short.
        /// </summary>
        public override void StopState()
        {
            base.StopState();
            var mover = Mover;
            if (mover != null) mover.StopMovement();
        }
    }

    /// <summary>Runs off in a random direction for 5 to 10 s after a hit.</summary>
    public class PetStateRun : PetState
    {
        public float speed = 3f;
        public float minTimeRun = 5f, maxTimeRun = 10f;
        public float currentTimeRun, timeRun;

        public PetStateRun() => type = TypeStatePet.Run;

        public override void StartState()
        {
            base.StartState();
            var mover = Mover;
            if (mover != null)
            {
                mover.moveSpeed = speed;
                mover.Wander();
            }
            if (ctr != null) ctr.SetAnimGround(1f);
            currentTimeRun = 0f;
            // Drawn anew for each run. PetCtr leaves a running pet's state alone on further hits,
            // so they do not reset this time.
            timeRun = Rand.Range(minTimeRun, maxTimeRun);
        }

        public override void DoingState()
        {
            if (TutorialRunning || !isHandle) return;
            currentTimeRun += Time.deltaTime;
            if (currentTimeRun >= timeRun) EndState();
        }

        public override void StopState()
        {
            base.StopState();
            var mover = Mover;
            if (mover != null) mover.StopMovement();
        }
    }

    /// <summary>Plays the death for 2 s, then the pet reports its death.</summary>
    public class PetStateDie : PetState
    {
        public float timeDelayDie = 2f;
        public float currentTime;

        public PetStateDie() => type = TypeStatePet.Die;

        public override void StartState()
        {
            // Without an owner the state never becomes the running one, so no countdown starts.
            if (ctr == null) return;
            var mover = Mover;
            // FlyingPetController set the gravity to 0; restoring it lets a flyer drop to the
            // ground.
            if (ctr.is_flying && mover != null) mover.gravityMultiplier = 1f;
            base.StartState();
            currentTime = timeDelayDie;
            ctr.canSelect = false;
            if (ctr.petAnimation == null) ctr.petAnimation = ctr.GetComponent<PetAnimation>();
            if (ctr.petAnimation != null) ctr.petAnimation.SetAnimDie();
        }

        public override void DoingState()
        {
            // No tutorial check here, unlike the other states: a death always plays out.
            if (!isHandle) return;
            currentTime -= Time.deltaTime;
            // EndState leads through DoneState to PetCtr.Die, which releases the whole game
            // object.
            if (currentTime < 0f) EndState();
        }
    }
}
