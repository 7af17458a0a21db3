using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// The player's own employees without a post and what they add to the daily figures, kept as
/// running sums: the context moves an employee in or out when it hires, appoints, releases or
/// lets go, so the daily figures never walk the staff. Pay is summed in whole cents (each
/// employee's share is rounded to cents first), which keeps the sum exact in any order. A
/// share is held below <see cref="MostShareCents"/> and the sum in 128 bits, so no salary,
/// however it got into the record, can wrap the sum round to a negative.
/// </summary>
internal sealed class IdleStaffLedger
{
    private readonly Dictionary<EmployeeModel, (long Cents, int Points)> _members = new(ReferenceEqualityComparer.Instance);
    private ListStamp<EmployeeModel> _stamp;
    /// <summary>The largest share summed: half of a salary of 10^15 a day, far above the read's ceiling.</summary>
    public const long MostShareCents = 50_000_000_000_000_000;

    private Int128 _cents;
    private int _points;

    public int Count => _members.Count;

    /// <summary>Half-salary of every idle own employee, rounded per employee to cents.</summary>
    public double Pay => (double)_cents / 100.0;

    /// <summary>Manager points the idle staff take: 3 for a former leader, 2 for a deputy.</summary>
    public int ManagerPoints => _points;

    public static bool IsIdleOwn(EmployeeModel e) => e.IsOwn && !e.IsOnWork;

    /// <summary>Brings the sums up to the list: appended employees are added, anything else rebuilds.</summary>
    public void Follow(List<EmployeeModel> list)
    {
        var start = _stamp.StartOf(list);
        if (start == list.Count && start > 0) return;
        if (start == 0)
        {
            _members.Clear();
            _cents = 0;
            _points = 0;
            // Most of the staff are other companies' leaders: only the idle own ones are looked up.
            for (var i = 0; i < list.Count; i++)
            {
                if (IsIdleOwn(list[i])) Reconsider(list[i]);
            }
        }
        else
        {
            for (var i = start; i < list.Count; i++) Reconsider(list[i]);
        }
        _stamp.Took(list);
    }

    /// <summary>Rebuilds at the next use.</summary>
    public void Forget() => _stamp.Forget();

    /// <summary>Half a salary in whole cents, held within ±<see cref="MostShareCents"/> (a NaN counts as nothing).</summary>
    public static long ShareCents(double salary)
    {
        var cents = Math.Round(GameHelper.Round2(salary * 0.5) * 100);
        if (double.IsNaN(cents)) return 0;
        return (long)Math.Clamp(cents, -MostShareCents, MostShareCents);
    }

    /// <summary>Takes an employee in or out after one of its flags changed.</summary>
    public void Reconsider(EmployeeModel e)
    {
        var member = _members.TryGetValue(e, out var share);
        if (IsIdleOwn(e) == member) return;
        if (member)
        {
            _members.Remove(e);
            _cents -= share.Cents;
            _points -= share.Points;
            return;
        }
        share = (ShareCents(e.Salary), e.Position == 1 ? 3 : 2);
        _members.Add(e, share);
        _cents += share.Cents;
        _points += share.Points;
    }
}
