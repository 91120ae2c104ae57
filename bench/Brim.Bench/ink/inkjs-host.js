// The JavaScript port of ink, kept running for the ink benchmarks: one command per stdin line, one reply per line.
//   compile IN.ink OUT.json  compiles a story          -> "ok"
//   load FILE.json           reads the story text       -> "ok"
//   construct                builds a Story from it     -> "ok"
//   play                     continues the story to its end -> the number of lines
// argv[2]: the inkjs package folder (the pinned copy in tests/Brim.Ink.Tests/fixtures/node_modules/inkjs).
'use strict';
const fs = require('fs');
const readline = require('readline');
const ink = require(require('path').join(process.argv[2], 'dist', 'ink-full.js'));

let json = null;
let story = null;
const rl = readline.createInterface({ input: process.stdin });
rl.on('line', (line) => {
  const [command, ...args] = line.trim().split(' ');
  try {
    if (command === 'compile') {
      const source = fs.readFileSync(args[0], 'utf8');
      fs.writeFileSync(args[1], new ink.Compiler(source).Compile().ToJson());
      console.log('ok');
    } else if (command === 'load') {
      json = fs.readFileSync(args[0], 'utf8');
      story = new ink.Story(json);
      console.log('ok');
    } else if (command === 'construct') {
      story = new ink.Story(json);
      console.log('ok');
    } else if (command === 'play') {
      let lines = 0;
      while (story.canContinue) { story.Continue(); lines++; }
      console.log(String(lines));
    } else {
      console.log('error unknown command ' + command);
    }
  } catch (e) {
    console.log('error ' + String(e && e.message ? e.message : e).replace(/\n/g, ' '));
  }
});
