using System.Globalization;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.progress;

namespace Velto.Game.scenes;

/// <summary>
/// Each frame one change of the progress files through the shop's own entries or the mission controller's
/// settling of a win: a purchase, a removal, an exchange, a win, or a top-up when the balance is short.
/// Before each it logs "drill N KIND: BEFORE -> AFTER" (cc gems level items), so that whoever kills the
/// program knows the two states the files may be found in; after each it checks the files hold AFTER.
/// </summary>
public sealed class ProgressDrill : Behaviour
{
    public const int CcTopUp = 1000;
    public const int GemsTopUp = 40;

    private static readonly MissionReward Win = MissionReward.For("level1")!;
    private readonly List<buyitem> _entries = new();
    private readonly buyitem?[] _items = new buyitem?[ShopScene.Items.Length];
    private buyitem? _small;
    private buyitem? _large;
    private int _count;

    protected override void OnStart()
    {
        Scene!.FindAll(_entries);
        foreach (var e in _entries)
        {
            if (e.costcc != 0 && e.i >= 1 && e.i <= _items.Length) _items[e.i - 1] = e;
            else if (e.costgem == ShopScene.SmallExchangeGems) _small = e;
            else if (e.costgem == ShopScene.LargeExchangeGems) _large = e;
        }
    }

    protected override void OnFrame()
    {
        var before = State.Read(this.Progress());
        var (kind, after, act) = Random.Range(0, 3) switch
        {
            0 => Shop(before),
            1 => Exchange(before),
            _ => ("win", before with { Cc = before.Cc + Win.Cc, Gems = before.Gems + Win.Gems, Level = before.Level % 10 + 1 },
                (Action)(() => levelmanager.Settle(this.Progress(), Win, before.Level % 10 + 1))),
        };
        _count++;
        Log.Info($"drill {_count.ToString(CultureInfo.InvariantCulture)} {kind}: {before} -> {after}");
        act();
        var found = State.Read(this.Progress());
        if (found == after) return;
        Log.Error($"drill {_count.ToString(CultureInfo.InvariantCulture)} {kind} left {found}, not {after}");
        Game.Quit();
    }

    private (string, State, Action) Shop(State s)
    {
        var n = Random.Range(0, _items.Length);
        var entry = _items[n]!;
        if (s.Owns(n)) return ("remove" + (n + 1), s.With(n, false), () => entry.removebtn!.GetComponent<buyitem>()!.remove());
        if (s.Cc < entry.costcc) return ("topup cc", s with { Cc = s.Cc + CcTopUp }, () => this.Progress().Add(ProgressFiles.Cc, CcTopUp));
        return ("buy" + (n + 1), s.With(n, true) with { Cc = s.Cc - entry.costcc }, entry.buyitemfnc);
    }

    private (string, State, Action) Exchange(State s)
    {
        var large = Random.Range(0, 2) == 1;
        var entry = (large ? _large : _small)!;
        if (s.Gems < entry.costgem)
            return ("topup gems", s with { Gems = s.Gems + GemsTopUp }, () => this.Progress().Add(ProgressFiles.Gems, GemsTopUp));
        return (large ? "exchange1000" : "exchange500", s with { Gems = s.Gems - entry.costgem, Cc = s.Cc + (large ? 1000 : 500) },
            large ? entry.buy1000cc : entry.buy500cc);
    }

    /// <summary>What the drill watches: both balances, the unlocked level and the five items as 0s and 1s.</summary>
    private readonly record struct State(int Cc, int Gems, int Level, string Items)
    {
        public static State Read(ProgressFiles files)
        {
            var items = new char[ShopScene.Items.Length];
            for (var n = 0; n < items.Length; n++) items[n] = files.Exists(ProgressFiles.Item(n + 1)) ? '1' : '0';
            return new State(files.ReadNumber(ProgressFiles.Cc), files.ReadNumber(ProgressFiles.Gems),
                files.ReadNumber(ProgressFiles.Level), new string(items));
        }

        public bool Owns(int n) => Items[n] == '1';

        public State With(int n, bool owned)
        {
            var items = Items.ToCharArray();
            items[n] = owned ? '1' : '0';
            return this with { Items = new string(items) };
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Cc} {Gems} {Level} {Items}");
    }
}
