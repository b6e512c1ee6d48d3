// The game's folders are its subsystems, each its own namespace; every file sees all of them.
global using Game.Ads;
global using Game.Combat;
global using Game.Flow;
global using Game.Hero;
global using Game.Scenes;
global using Game.Ui;
global using Game.World;
