using Hearthwood.Engine;
using ZarnGames.InputSystem;

// The built-in player's visits: walking onto a trader's mat and standing there until the trade is
// done, stepping out and back in when the trader stops taking.
public sealed partial class AutoPlayer
{
    // A trader that took nothing for this long while the character stood in it gets a fresh visit:
    // out of its volume and back in, standing still, so its half-second check finds it stopped.
    private const float VisitPatience = 1.6f;
    private const float StepOut = 2.5f;

    private Trader? _visit;
    private float _visitProgressAt;
    private int _visitSignature;
    private bool _steppingOut;

    // Where to stand in the trader being visited, found once per map.
    private Vector2 _spot;
    private RouteGrid? _spotGrid;
    private int _spotDrawing;
    private Trader? _spotTrader;

    /// <summary>
    /// Walks into the trader's volume and stands there. A delivery needs the character stopped half a
    /// second after it entered, so the finger lifts the moment the trader notices the character; a
    /// visit that brings nothing for a while steps out and comes back for a fresh start.
    /// </summary>
    private void Visit(InputState state, Vector3 at, JoystickMovement joystick, PlayerManager stack, float yaw, Trader trader, bool delivery)
    {
        var signature = VisitSignature(trader, stack);
        if (_visit != trader) _steppingOut = false;
        if (_visit != trader || signature != _visitSignature)
        {
            _visit = trader;
            _visitSignature = signature;
            _visitProgressAt = Time.time;
        }

        var center = Flat(trader.transform.position);
        if (_steppingOut)
        {
            var away = Flat(at) - center;
            away = away.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(away);
            var outside = Flat(at) + away * StepOut;
            if (!trader.isPlayerInteracting)
            {
                _steppingOut = false;
                _visitProgressAt = Time.time;
                Stand(state);
                return;
            }
            WalkTo(state, "out", outside, trader, at, joystick, yaw, finalApproach: true);
            return;
        }

        if (trader.isPlayerInteracting)
        {
            Stand(state);
            if (Time.time - _visitProgressAt > VisitPatience && delivery)
            {
                _steppingOut = true;
                _walkTarget = null;
            }
            return;
        }
        if (_spotGrid != _grid || _spotDrawing != _grid!.drawing || _spotTrader != trader)
        {
            _spot = _grid!.StandingPointIn(trader, Flat(at)) ?? center;
            _spotGrid = _grid;
            _spotDrawing = _grid.drawing;
            _spotTrader = trader;
        }
        if (!WalkTo(state, trader, _spot, trader, at, joystick, yaw, finalApproach: true)) LostWayToTrader();
    }

    /// <summary>Anything that shows a trader working on the visit: items leaving or arriving, amounts, levels, its panels.</summary>
    private static int VisitSignature(Trader trader, PlayerManager stack)
    {
        var s = stack.rawMatStackList.Count * 7919 + trader.currentSupplyLevel * 131 + trader.enterStackList.Count * 17 + trader.outputStackList.Count;
        // By index: asked every frame of a visit, and a list's enumerator is a call per item in the shipped build.
        var levels = trader.supplyList;
        for (var i = 0; i < levels.Count; i++)
        {
            var lines = levels[i].requestedMaterials;
            for (var j = 0; j < lines.Count; j++) s = s * 31 + lines[j].currentAmount;
        }
        return s;
    }
}
