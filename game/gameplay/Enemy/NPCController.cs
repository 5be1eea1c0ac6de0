using System.Collections.Generic;
using System.Numerics;
using InteractionSystem;
using Platform;
using Platform.Animation;
using Platform.Collision;
using Platform.Navigation;

namespace Game.Gameplay;

/// <summary>
/// The enemy: patrols its waypoints in order, looks for the player from its head (range, view angle,
/// then a clear line), chases once it has seen the player until the line is blocked, stops and
/// attacks within reach, reacts to machete hits and dies into a ragdoll. Its knife hurts only inside
/// the attack clip's hit window.
/// </summary>
public class NPCController : Behaviour
{
    public const float WayPointReach = 1.0f;
    public const float AttackDistance = 1.5f;
    public const float SightHeight = 1.6f;
    public const string PlayerTag = "Player";

    public List<Transform> wayPoint = new();
    public int curWayPoint;
    public int healthEnemy = 100;
    public GameObject? handKnife;
    public Transform? player;
    public Transform? target;
    public Transform? head;
    public int visible;
    public int angleView;
    public GameObject? ragdollEnemy;
    public string knife = "";
    public GameObject? chaseAudio;
    public Animator? animEnemy;
    public NavAgent? navmesh;

    protected override void Start()
    {
        animEnemy = GetComponent<Animator>();
        navmesh = GetComponent<NavAgent>();
        player = GameObject.FindWithTag(PlayerTag)?.Transform;
        head = animEnemy?.GetBoneTransform(HumanBone.Head);
        SetKnife(false);
    }

    protected override void Update()
    {
        FindTargetRayCast();
        Walking();
    }

    private void FindTargetRayCast()
    {
        if (player == null || head == null) return;
        var eye = head.Position;
        if (target == null)
        {
            if (Vector3.Distance(eye, player.Position) > visible)
            {
                target = null;
                return;
            }
            var towards = Rotations.LookRotation(player.Position - eye, Vector3.UnitY);
            if (Rotations.Angle(towards, head.Rotation) > angleView)
            {
                target = null;
                return;
            }
        }
        // Once seen, only a blocked line of sight ends the chase; range and angle no longer count.
        if (!Physics.Linecast(eye, player.Position + Vector3.UnitY * SightHeight, out var hit)) return;
        if (hit.Transform == head || hit.Transform == Transform) return;
        target = hit.Transform == player ? player : null;
    }

    private void Walking()
    {
        if (target != null)
        {
            Attack();
            return;
        }
        animEnemy?.SetBool("Attack", false);
        animEnemy?.SetBool("Run", false);
        if (navmesh is null) return;
        int n = wayPoint.Count;
        if (n >= 2)
        {
            // A chase that ended inside attack reach left the agent stopped; patrolling walks again.
            navmesh.IsStopped = false;
            if (curWayPoint < n)
            {
                var point = wayPoint[curWayPoint].Position;
                navmesh.SetDestination(point);
                if (Vector3.Distance(Transform.Position, point) > WayPointReach) animEnemy?.SetBool("Walk", true);
                else curWayPoint++;
            }
            else
            {
                curWayPoint = 0;
            }
        }
        else if (n == 1)
        {
            var point = wayPoint[0].Position;
            navmesh.SetDestination(point);
            bool far = Vector3.Distance(Transform.Position, point) > WayPointReach;
            navmesh.IsStopped = !far;
            animEnemy?.SetBool("Walk", far);
        }
        else
        {
            navmesh.IsStopped = true;
            animEnemy?.SetBool("Walk", false);
        }
    }

    private void Attack()
    {
        var chased = target!;
        navmesh?.SetDestination(chased.Position);
        bool far = Vector3.Distance(Transform.Position, chased.Position) > AttackDistance;
        if (navmesh is not null) navmesh.IsStopped = !far;
        animEnemy?.SetBool("Run", far);
        animEnemy?.SetBool("Attack", !far);
        if (player != null) Transform.LookAt(player);
        var health = chased.GetComponent<HealthSystem>();
        if (health is not null && health.Health <= 0f)
        {
            target = null;
            if (navmesh is not null) navmesh.IsStopped = false;
            chaseAudio?.SetActive(false);
        }
    }

    /// <summary>A machete hit: the hit reaction while health is left, else death into the ragdoll.</summary>
    public void TakeDamage(int damageAmount)
    {
        healthEnemy -= damageAmount;
        if (healthEnemy > 0)
        {
            animEnemy?.SetTrigger("Damage");
            return;
        }
        GameObject.SetActive(false);
        chaseAudio?.SetActive(false);
        if (ragdollEnemy is not null) Instantiate(ragdollEnemy, Transform.Position, Transform.Rotation);
    }

    /// <summary>Animation event of the attack clip: the swing's sound.</summary>
    public void AttackKnife() => AudioManager.instance?.Play(knife);

    /// <summary>Animation event: the knife's hit window opens.</summary>
    public void TriggerEnable() => SetKnife(true);

    /// <summary>Animation event: the knife's hit window closes.</summary>
    public void TriggerDisable() => SetKnife(false);

    private void SetKnife(bool on)
    {
        var blade = handKnife?.GetComponent<Collider>();
        if (blade is not null) blade.Enabled = on;
    }
}
