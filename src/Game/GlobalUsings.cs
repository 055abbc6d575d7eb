global using Brakmoor.Platform;
global using Random = Brakmoor.Platform.Random;
global using Debug = Brakmoor.Platform.Debug;
