// The rigs and fakes are used across folders: the menu's fixture by the screen tests, the race's by
// the settings tests, and so on.
global using Wakeline.Game.Tests.Frontend;
global using Wakeline.Game.Tests.Frontend.Ads;
global using Wakeline.Game.Tests.Frontend.Menu;
global using Wakeline.Game.Tests.Race;
