/*
 * Lists promise states; Pending must stay zero, PromiseCore's unassigned starting State.
 */
namespace Kavrin.Engine.Promises;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}
