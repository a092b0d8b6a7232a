#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Base of computer-driven characters: moves by a navigation agent on the walkable area.</summary>
public class PlayerAIController : PlayerBaseController
{
    public int posIndex;
    public NavAgent? navMeshAgent;
    public Vector3 posTarget;
    public bool isMoving;
    private bool agentLooked;

    /// <summary>Index of the customer entry/exit point this character uses.</summary>
    public int indexPoint { get => posIndex; set => posIndex = value; }

    /// <summary>Each activation: the next animation trigger always fires; the agent is found once.</summary>
    protected override void OnEnable()
    {
        curAnim = "";
        if (!agentLooked) LookUpAgent();
    }

    private void LookUpAgent()
    {
        agentLooked = true;
        navMeshAgent ??= GetComponent<NavAgent>();
        if (navMeshAgent != null) navMeshAgent.Speed = speed;
    }

    public void MoveToTarget(Vector3 pos)
    {
        posTarget = pos;
        isMoving = true;
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = true;
            navMeshAgent.SetDestination(pos);
            navMeshAgent.IsStopped = false;
        }
        PlayAnimMove();
    }

    public void StopMove()
    {
        isMoving = false;
        if (navMeshAgent != null)
        {
            navMeshAgent.SetDestination(Transform.Position);
            navMeshAgent.IsStopped = true;
            navMeshAgent.Enabled = false;
        }
        PlayAnimIdle();
    }

    public override void SetNavPriority(int pri)
    {
        if (!agentLooked) LookUpAgent();
        navPriority = pri;
        if (navMeshAgent != null) navMeshAgent.AvoidancePriority = pri;
    }

    public override void AddSpeed(float speedAdd)
    {
        base.AddSpeed(speedAdd);
        if (navMeshAgent != null) navMeshAgent.Speed = speed;
    }
}

