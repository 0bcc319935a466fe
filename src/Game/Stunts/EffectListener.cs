#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using VehicleKit;

namespace Game.Stunts;

/// <summary>The boost and tyre effects of the car; the car's nitrous calls it every physics step while nitrous is enabled.</summary>
public class EffectListener : Behaviour, INitrousEffects
{
    public GameObject Booseffect;
    public GameObject nos_AirEffect;
    public GameObject TyreTrail;
    public GameObject NeonTyreleft, NeonTyreRight;

    public void set_statusAirEffect(bool val, bool isgrounded)
    {
        Set(nos_AirEffect, val);
        Set(Booseffect, val);
        if (!val)
        {
            Set(TyreTrail, false);
            Set(NeonTyreleft, false);
            Set(NeonTyreRight, false);
        }
        else if (isgrounded)
        {
            Set(TyreTrail, true);
            Set(NeonTyreleft, true);
            Set(NeonTyreRight, true);
        }
    }

    static void Set(GameObject go, bool on) { if (go.IsAlive() && go.activeSelf != on) go.SetActive(on); }
}
