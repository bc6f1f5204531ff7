using Gunsight.Game;
using Gunsight.Platform;

// Headless stand-in until the desktop window exists: build the game and run a few frames.
var engine = new Engine(new EngineOptions { LogFile = false });
Scenes.Register(engine);
engine.Scenes.LoadImmediately(Scenes.MainMenu);
for (int i = 0; i < 60 && !engine.QuitRequested; i++) engine.Frame(1f / 60f);
Console.WriteLine("Gunsight ran 60 frames headless.");
