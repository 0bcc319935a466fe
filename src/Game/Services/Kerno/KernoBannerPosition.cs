

/*
 * Names the screen edge a banner is shown at; an unset value means Top.
 */
namespace Game.Services.Kerno;

public enum KernoBannerPosition { Top, Bottom }
