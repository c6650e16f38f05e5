using Copperhead.Engine.Core;

namespace Copperhead.Game.Services;

/// <summary>Kept for scenes that carry it: its when-disabled hook does nothing.</summary>
public class ExtraBigBannerLeftDisableScript : Behaviour
{
    protected override void OnDisable()
    {
    }
}
