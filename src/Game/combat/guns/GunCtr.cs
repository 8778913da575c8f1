using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// A gun held by the player, a townsperson, the flying boss or a vehicle: fires on its own
    /// timer while in use, counts its bullets and may reload itself. The timer is never reset on
    /// release, so a cooled-down gun fires on the frame the trigger goes down.
    /// </summary>
    public partial class GunCtr : ItemCtr
    {
        public Transform? head;
        public Template? bulletPrefab;
        private string? _endChannel;

        protected override void PrepareAhead(string channel)
        {
            if (endSound != null) GameAudio.instance?.NameChannelAhead(SideChannel(channel, "_end", ref _endChannel));
            _reload ??= ReloadBullet;
            WaitSeconds.For(timeReloadingBullets);
        }
        public Template? cartouchePrefab;
        public Transform? spawnCartouchePos;
        public ParticleSystem? vfx;
        /// <summary>Bullets per magazine; -1 is unlimited.</summary>
        public int maxBullet = 10;
        public float timeReloadingBullets = 1f;
        public bool canReloadBullet;
        public float random_radius = 1f;
        public bool isMiniGun;
        public AudioClip? endSound;
        /// <summary>False: one shot per press.</summary>
        public bool autoAttack = true;
        public float delayFire = 0.25f;
        /// <summary>The timer runs only while held; the first press raises <see cref="OnPreShooting"/>.</summary>
        public bool delay_when_use;
        public float currentTimeFire;
        public int dame;
        public float speed;
        public float maxDis;
        public float massBullet;
        public Vector2 forceCartouche = Vector2.One;
        public GameObject? scopeModel;
        public bool scope_avaiable;
        public bool zooming;
        public int countBullet;
        public bool reloadingBullets;
        public bool isSoundPlaying;
        public Animator? animator;
        public GameObject? modelBullet;
        public Action? OnShooting;
        public Action? OnPreShooting;
        public bool send_preshoot;

        public const string AttackSpeedParameter = "AttackSpeed";
        public const string ShotState = "atk_shot";

        public Transform? HeadTransform => head;

        /// <summary>Shots and shells kept built ahead (as many as a pool holds): a crowd's bursts then build none, shells lying 3 s included.</summary>
        public const int ShotsKeptReady = 64;
        /// <summary>Shells kept built ahead: every gun's share one kind, and a City fight's lay more than 64 at once.</summary>
        public const int ShellsKeptReady = 128;

        protected override void Start()
        {
            if (!inited)
                Init();
            ReloadBullet();
            WarmShots();
        }

        /// <summary>Over the next frames: a townsperson spawned with a new gun kind costs no burst of builds.</summary>
        public void WarmShots()
        {
            bulletPrefab?.PrewarmOverFrames(ShotsKeptReady);
            cartouchePrefab?.PrewarmOverFrames(ShellsKeptReady);
        }

        public override void Init()
        {
            base.Init();
            currentTimeFire = delay_when_use ? delayFire : 0f;
            countBullet = maxBullet;
        }

        public override void SetIsUse(bool isUse)
        {
            bool was = this.isUse;
            this.isUse = isUse;
            if (!isMiniGun)
                return;
            if (!was && isUse && !isSoundPlaying)
            {
                GameAudio.SFX(SoundChannel, itemSound, 0.8f, true);
                isSoundPlaying = true;
            }
            else if (was && !isUse)
            {
                GameAudio.instance?.StopSoundFX(SoundChannel);
                isSoundPlaying = false;
                if (endSound != null)
                    GameAudio.SFX(SoundChannelWith("_end", ref _endChannel), endSound, 0.8f, false);
            }
        }

        public const string ReloadAction = "reload";

        // The gun's own slots: the per-frame step, SetAnim, Shooting, HandleShoot, OnceShoot.
        protected override void Update() => StepFire(Time.deltaTime);

        /// <summary>The reload key, for a gun in the player's hands.</summary>
        private void CheckReloadKey()
        {
            if (!equiped || !canReloadBullet || user == null || Engine.UI.InputField.focused != null)
                return;
            if (user == PlayerSide.ControllerObject() && Controller.InputHandle.KeyBindingTable.Current.Down(ReloadAction))
                StartReload();
        }

        /// <summary>One frame of the fire timer, then the automatic reload.</summary>
        protected void StepFire(float dt)
        {
            if (!delay_when_use)
            {
                if (currentTimeFire > 0f)
                    currentTimeFire -= dt;
                if (isUse && currentTimeFire <= 0f)
                    Shooting();
            }
            else if (isUse)
            {
                if (!send_preshoot)
                {
                    send_preshoot = true;
                    OnPreShooting?.Invoke();
                }
                if (currentTimeFire > 0f)
                    currentTimeFire -= dt;
                if (currentTimeFire <= 0f)
                    Shooting();
            }
            if (canReloadBullet && !reloadingBullets && countBullet == 0)
                StartReloading();
            CheckReloadKey();
        }

        public virtual void SetAnim(Animator? anim)
        {
            if (anim == null)
                return;
            animator = anim;
            animator.SetFloat(AttackSpeedParameter, AttackSpeedFor(delayFire));
        }

        /// <summary>The holder's shot-animation speed for a fire delay: 0.3 / delay, at least 1.</summary>
        public static float AttackSpeedFor(float delayFire) => delayFire > 0f ? MathF.Max(1f, 0.3f / delayFire) : 1f;

        public virtual void Shooting()
        {
            if (countBullet == 0)
                return;
            if (!autoAttack)
                isUse = false;
            if (modelBullet != null)
                modelBullet.SetActive(false);
            HandleShoot();
            send_preshoot = false;
            currentTimeFire = delayFire;
            if (maxBullet != -1)
                countBullet--;
        }

        public virtual void HandleShoot()
        {
            PlayAnimShoot();
            SpawnCartouche();
            PlayMuzzle(true);
            SpawnBullet(Vector2.Zero);
        }

        public virtual void OnceShoot() => Shooting();

        protected void PlayMuzzle(bool activate)
        {
            if (vfx == null)
                return;
            if (activate)
                vfx.gameObject.SetActive(true);
            vfx.Play();
        }

        /// <summary>The holder's shot state on layer 1 from its start, then <see cref="OnShooting"/>.</summary>
        public void PlayAnimShoot()
        {
            PlayShotState();
            OnShooting?.Invoke();
        }

        protected void PlayShotState()
        {
            if (animator != null)
                animator.Play(ShotState, 1, 0f);
        }

        /// <summary>One projectile from the muzzle, offset in world axes, with the shot sound.</summary>
        public GameObject? SpawnBullet(Vector2 pos)
        {
            if (!isMiniGun)
                GameAudio.SFX(SoundChannel, itemSound, 0.8f, false);
            var muzzle = head != null ? head : transform;
            var dir = muzzle.forward;
            var at = muzzle.position + new Vector3(pos.X, pos.Y, 0f);
            return LaunchBullet(at, dir);
        }

        /// <summary>The same without the sound, along the gun's own forward axis.</summary>
        public GameObject? SpawnBulletNotSFX(Vector3 pos)
        {
            var muzzle = head != null ? head : transform;
            var at = muzzle.position + new Vector3(pos.X, pos.Y, 0f);
            return LaunchBullet(at, transform.forward);
        }

        /// <summary>One spread pellet: starts at the muzzle, aimed at a jittered point at range.</summary>
        public GameObject? SpawnMultiBullet(Vector3 deflection)
        {
            if (!isMiniGun)
                GameAudio.SFX(SoundChannel, itemSound, 0.8f, false);
            var muzzle = head != null ? head : transform;
            var p = muzzle.TransformPoint(muzzle.localPosition + deflection);
            var aim = p + muzzle.forward * maxDis + Rand.insideUnitSphere * random_radius;
            return LaunchBullet(muzzle.position, aim - muzzle.position);
        }

        private GameObject? LaunchBullet(Vector3 at, Vector3 dir)
        {
            if (bulletPrefab == null)
                return null;
            var rot = dir.LengthSquared() > 1e-12f ? Quat.LookRotation(dir) : transform.rotation;
            var go = bulletPrefab.Spawn(at, rot);
            var bullet = go.GetComponent<BulletCtr>();
            if (bullet == null)
            {
                Log.Error("Gun '" + name + "': projectile template '" + bulletPrefab.name + "' has no BulletCtr on its root.");
                return go;
            }
            var start = head != null ? head.position : transform.position;
            bullet.Init(dame, speed, maxDis, massBullet, forceShakeCam, start, user);
            return go;
        }

        /// <summary>
        /// Ejects a cartridge. It starts at the ejection point and flies free (a child of the gun
        /// would be dragged along with the hand).
        /// </summary>
        public void SpawnCartouche()
        {
            if (cartouchePrefab == null || spawnCartouchePos == null)
                return;
            var go = cartouchePrefab.Spawn(spawnCartouchePos.position, transform.rotation);
            var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            body.AddForce(go.transform.right * forceCartouche.X, ForceMode.Impulse);
            body.AddForce(new Vector3(0f, forceCartouche.Y, 0f), ForceMode.Impulse);
        }

        public void ReloadBullet()
        {
            reloadingBullets = false;
            countBullet = maxBullet;
            if (modelBullet != null)
                modelBullet.SetActive(true);
        }

        // A reload every magazine: a shared wait and a delegate made once leave nothing behind.
        [KeepOnReuse] private Action? _reload;

        private void StartReloading()
        {
            // A gun not shown cannot start it, and so is not left reloading.
            if (!StartRoutine(WaitThenCall.After(WaitSeconds.For(timeReloadingBullets), _reload ??= ReloadBullet)).isDone)
                reloadingBullets = true;
        }

        /// <summary>The player's reload key: a timed reload of a gun that reloads and is not full.</summary>
        public bool StartReload()
        {
            if (!canReloadBullet || reloadingBullets || maxBullet == -1 || countBullet >= maxBullet)
                return false;
            StartReloading();
            return true;
        }

        public bool CheckOutOfAmmo() => countBullet == 0;

        public void ResetTimeShoot()
        {
            send_preshoot = false;
            currentTimeFire = delayFire;
        }

        public void SetZoom(bool enable)
        {
            zooming = enable;
            if (scopeModel != null)
                scopeModel.SetActive(!enable);
        }
    }
}
