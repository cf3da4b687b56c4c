using Kobble.Platform.Nodes;

namespace Kobble.Platform.Services;

/// <summary>
/// On a modal screen's root (its <see cref="UI.UiLayer"/>): no banner is drawn while that screen is the topmost open
/// one, as under a full-screen ad. The banners stay requested and shown, and come back as the screen closes.
/// </summary>
public sealed class KeepsBannersAway : Behaviour;
