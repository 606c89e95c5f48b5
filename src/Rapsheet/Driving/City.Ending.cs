using Rapsheet.Engine.Animation;

namespace Rapsheet.Driving;

/// <summary>How a drive ends: the crashes that count, the outcome, the police's arrival with the camera's last shot, and the way back after a respawn.</summary>
public partial class City
{
    public void OnHeroHit()
    {
        // Once the drive is decided a late bump changes nothing: a won drive stays won.
        if (isFinished) return;
        hp -= 1;
        ui?.HPUpdate(hp);
        if (hp == 0) Finish(0);
        else hitTimer = HIT_PAUSE;
    }

    public void Finish(int result)
    {
        if (isFinished) return;
        isFinished = true;
        finishedResult = result;
        KeepRigPose();
        if (result == 1)
        {
            ui?.ProgressUpdate(100);
            if (hero != null)
            {
                hero.newMoveSpeed = FINISH_SPEED;
                hero.Blocked();
            }
            EnemiesGoGo(FINISH_SPEED);
            // The camera stays behind while the car drives off.
            CameraRig()?.Transform.SetParent(CityWrapper, keepWorld: true);
        }
        else
        {
            hero?.Stop();
            EnemiesGoGo(FINISH_SPEED);
        }
        StartRoutine(deactivateAllEnemies!, DEACTIVATE_DELAY);
        MovePoliceCars();
        if (CameraRig() is { } rig)
        {
            // One end at a time: a respawn stops the shot before the drive can end again.
            var shot = endShotRun!;
            shot.Rig = rig.Transform;
            endShot = StartRoutine(shot);
        }
        StartRoutine(levelEnd!, LEVEL_END_DELAY);
    }

    private void KeepRigPose()
    {
        var rig = CameraRig()?.Transform;
        if (rig == null || hero == null || rig.Parent != hero.Transform) return;
        rigLocalPosition = rig.LocalPosition;
        rigLocalRotation = rig.LocalRotation;
        rigPoseKept = true;
    }

    /// <summary>The camera eases back and up over the end of the drive: the car, the street and the police behind it in one view.</summary>
    private sealed class EndShotRun : ReusableRoutine
    {
        private readonly City city;
        private Vector3 from;
        private float t;
        private int step;

        public EndShotRun(City city) => this.city = city;

        public Transform? Rig;

        public override object? Current => null;

        protected override void Begin() => step = 0;

        public override bool MoveNext()
        {
            if (step == 2 || Rig == null) return false;
            if (step == 0)
            {
                step = 1;
                from = Rig.Position;
                t = 0f;
            }
            else t += city.Time.DeltaTime;
            if (t < END_SHOT_SECONDS)
            {
                var u = t / END_SHOT_SECONDS;
                Rig.Position = from + END_SHOT_OFFSET * (u * u * (3f - 2f * u));
                return true;
            }
            step = 2;
            Rig.Position = from + END_SHOT_OFFSET;
            return false;
        }
    }

    private CameraWrapper? CameraRig() => cameraWrapper ??= hero?.GetComponentInChildren<CameraWrapper>();

    public void MovePoliceCars()
    {
        if (PoliceCars == null || hero == null) return;
        var p = PoliceCars.Transform.Position;
        PoliceCars.Transform.Position = new Vector3(hero.Transform.Position.X - POLICE_BEHIND, p.Y, p.Z);
        StartPoliceCar(PoliceCar1);
        StartPoliceCar(PoliceCar2);
    }

    private static void StartPoliceCar(Entity? car)
    {
        if (car == null) return;
        var animator = car.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        var sounds = car.GetComponent<AudioObject>();
        if (sounds != null && sounds.Has(0)) sounds.Play(0, false);
    }

    public void ResetPoliceCars()
    {
        if (PoliceCars == null || hero == null) return;
        var p = PoliceCars.Transform.Position;
        PoliceCars.Transform.Position = new Vector3(hero.Transform.Position.X - POLICE_RESET_BEHIND, p.Y, p.Z);
        ResetPoliceCar(PoliceCar1);
        ResetPoliceCar(PoliceCar2);
    }

    private static void ResetPoliceCar(Entity? car)
    {
        var animator = car?.GetComponent<Animator>();
        if (animator == null) return;
        animator.Rebind();
        animator.Advance(0);
        animator.Enabled = false;
    }

    private void DeactivateAllEnemies()
    {
        for (var i = 0; i < enemies.Count; i++) enemies[i].Deactivate();
    }

    private void LevelEnd()
    {
        level?.OnLevelEnd(finishedResult);
    }

    /// <summary>Back on the road after a respawn: full lives, the police gone, the clock where it stood.</summary>
    public virtual void Reanimate()
    {
        hp = hpMax;
        ui?.HPReset();
        ResetPoliceCars();
        if (hero == null) return;
        hero.Activate();
        if (endShot is { } shot) StopRoutine(shot);
        if (CameraRig() is { } rig)
        {
            rig.Transform.SetParent(hero.Transform, keepWorld: true);
            // Back in its seat behind the car, wherever the end's shot left it.
            if (rigPoseKept)
            {
                rig.Transform.LocalPosition = rigLocalPosition;
                rig.Transform.LocalRotation = rigLocalRotation;
            }
        }
        hero.newMoveSpeed = Const.HERO_RACING_SPEED;
        isFinished = false;
    }
}
