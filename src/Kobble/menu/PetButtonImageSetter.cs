/*
 * Picks one set of pictures at Start from the selected pet's species and hands each on-screen
 * button its idle picture; a species other than cat or horse leaves the buttons as they are.
 */
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>Gives the in-level action buttons the pictures that suit the selected pet: a cat's or a horse's.</summary>
public sealed class PetButtonImageSetter : Behaviour
{
    public OnScreenButton? Attack, Jump, Tongue, DeTongue;
    public Sprite? HorseAttacks, HorseJumps, HorseTongues, HorseDeTongues;
    public Sprite? CatAttacks, CatJumps, CatTongues, CatDeTongues;

    protected override void Start()
    {
        switch (PetLooks.SpeciesOf(GameConstantsPicker.getBirdSelect()))
        {
            case PetSpecies.Cat:
                Set(CatAttacks, CatJumps, CatTongues, CatDeTongues);
                break;
            case PetSpecies.Horse:
                Set(HorseAttacks, HorseJumps, HorseTongues, HorseDeTongues);
                break;
        }
    }

    void Set(Sprite? attack, Sprite? jump, Sprite? tongue, Sprite? deTongue)
    {
        SetIdle(Attack, attack);
        SetIdle(Jump, jump);
        SetIdle(Tongue, tongue);
        SetIdle(DeTongue, deTongue);
    }

    static void SetIdle(OnScreenButton? button, Sprite? sprite)
    {
        // A missing button or picture skips that pair alone; the others are still set.
        if (!button.IsAlive() || sprite is null) return;
        button.NormalSprite = sprite;
        var image = button.ButtonImage ?? button.Node.GetBehaviour<Image>();
        // While the button is held only NormalSprite changes, so the picture showing during the
        // press is not replaced.
        if (image.IsAlive() && !button.IsHeld) image.Sprite = sprite;
    }
}
